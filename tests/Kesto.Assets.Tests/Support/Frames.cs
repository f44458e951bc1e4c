using System.Diagnostics;

namespace Kesto.Assets.Tests;

/// <summary>Ways to drive the frame loop while real transfers run on other threads.</summary>
public static class Frames
{
    /// <summary>A game loop: each frame lasts the real time since the last one.</summary>
    public static void RunRealTime(Func<bool> until, double limitSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        while (!until())
        {
            if (watch.Elapsed.TotalSeconds > limitSeconds)
            {
                throw new TimeoutException($"Not done after {limitSeconds} s.");
            }
            Thread.Sleep(1);
            var now = watch.Elapsed;
            Engine.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }

    public static T Await<T>(T operation, double limitSeconds = 30)
        where T : AssetOperation
    {
        RunRealTime(() => operation.IsDone, limitSeconds);
        return operation;
    }

    /// <summary>
    /// Frame time passes only while the package manager waits for it (a pause between attempts), in steps
    /// of <paramref name="step"/>; otherwise frames of no time run while transfers go on, so no time-out
    /// can fire because the machine is slow.
    /// </summary>
    public static void RunOnWaits(Func<bool> until, float step = 0.5f, double limitSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.Elapsed.TotalSeconds > limitSeconds)
            {
                throw new TimeoutException($"Not done after {limitSeconds} s.");
            }
            var waiting = FrameTasks.WaitingDelays > 0;
            if (!waiting)
            {
                Thread.Sleep(1);
            }
            Engine.Step(waiting ? step : 0f);
        }
    }

    /// <summary>Runs frames of the given length.</summary>
    public static void Step(int frames, float seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(seconds);
        }
    }
}
