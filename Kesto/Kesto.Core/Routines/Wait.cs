namespace Kesto;

/// <summary>Things a routine can yield besides null (next frame) and another routine.</summary>
public static class Wait
{
    /// <summary>Resume at the end of the current frame, after every update and after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resume once this many scaled seconds have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume in the first frame in which the condition holds.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition);

    internal sealed class EndOfFrameMarker;
}

public sealed record WaitSeconds(float Seconds);

public sealed record WaitCondition(Func<bool> Condition);
