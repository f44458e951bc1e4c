using Kesto;

namespace DrelBoot.Tests;

/// <summary>
/// Starts an operation under the main-thread context, as a component of the frame loop would; the test
/// runner's own context would otherwise add a frame to the continuations that it captured.
/// </summary>
public static class FrameLoop
{
    public static T Start<T>(Func<T> start)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
        try
        {
            return start();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
