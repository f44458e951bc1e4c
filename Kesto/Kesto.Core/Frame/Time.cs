namespace Kesto;

/// <summary>Frame timing. Scaled time drives delays, routines, calls by name and tweens.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Factor from real to scaled time; 0 pauses scaled time.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the engine started, in double precision so long runs stay exact.</summary>
    public static double Now { get; internal set; }

    public static double UnscaledNow { get; internal set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        Now = 0;
        UnscaledNow = 0;
        FrameCount = 0;
    }

    internal static void Advance(float unscaledSeconds)
    {
        UnscaledDeltaTime = unscaledSeconds;
        DeltaTime = unscaledSeconds * TimeScale;
        UnscaledNow += unscaledSeconds;
        Now += DeltaTime;
        FrameCount++;
    }
}
