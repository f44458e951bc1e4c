using System.Diagnostics;
using Kesto;

namespace DrelBoot.Tests;

/// <summary>
/// Runs frames that each last the real time since the previous one, as the player does, for work whose
/// own time-outs count frame time while real transfers run on other threads.
/// </summary>
public static class RealTimeFrames
{
    public static T Await<T>(Task<T> task, double limitSeconds = 30)
    {
        Run(() => task.IsCompleted, limitSeconds);
        return task.GetAwaiter().GetResult();
    }

    public static void Run(Func<bool> until, double limitSeconds = 30)
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        while (!until())
        {
            if (watch.Elapsed.TotalSeconds > limitSeconds) throw new TimeoutException($"Not done after {limitSeconds} s.");
            Thread.Yield();
            var now = watch.Elapsed;
            Engine.Step((float)(now - last).TotalSeconds);
            last = now;
        }
    }
}
