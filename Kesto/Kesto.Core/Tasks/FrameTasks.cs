namespace Kesto;

/// <summary>Awaitable waits on the frame loop, counted in scaled frame time and tested once per frame.</summary>
public static class FrameTasks
{
    /// <summary>Completes in the first update step at or after this many milliseconds of scaled time.</summary>
    public static Task Delay(int milliseconds, CancellationToken cancellation = default) =>
        Engine.World.Delays.Delay(milliseconds, cancellation);

    /// <summary>Completes in the first update step in which the condition holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) =>
        Engine.World.Delays.WaitUntil(condition, cancellation);

    /// <summary>Completes in the next frame's update step.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => WaitUntil(static () => true, cancellation);

    /// <summary>Runs a task without awaiting it; a failure is written to the log, a cancellation is not.</summary>
    public static async void Forget(this Task task)
    {
        try
        {
            await task.ConfigureAwait(true);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, "fire-and-forget task");
        }
    }

    /// <summary>Awaits an engine operation that has an end, checking once per frame.</summary>
    public static System.Runtime.CompilerServices.TaskAwaiter GetAwaiter(this IAwaitableOperation operation) =>
        (operation.IsDone ? Task.CompletedTask : WaitUntil(() => operation.IsDone)).GetAwaiter();
}
