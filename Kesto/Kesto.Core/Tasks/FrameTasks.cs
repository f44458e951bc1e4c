namespace Kesto;

/// <summary>
/// Awaitable waits and per-frame tickers on the frame loop, tested once per frame in the update step.
/// Any thread may start them; they run and end on the main thread.
/// </summary>
public static class FrameTasks
{
    /// <summary>Completes in the first update step at or after this many milliseconds of scaled time.</summary>
    public static Task Delay(int milliseconds, CancellationToken cancellation = default) =>
        Engine.World.Delays.Delay(milliseconds, unscaled: false, cancellation);

    /// <summary>
    /// Completes in the first update step at or after this many milliseconds of unscaled (real) frame time,
    /// so it runs on while the time scale pauses the game.
    /// </summary>
    public static Task UnscaledDelay(int milliseconds, CancellationToken cancellation = default) =>
        Engine.World.Delays.Delay(milliseconds, unscaled: true, cancellation);

    /// <summary>Completes in the first update step in which the condition holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) =>
        Engine.World.Delays.WaitUntil(condition, cancellation);

    /// <summary>Completes in the next frame's update step.</summary>
    public static Task NextFrame(CancellationToken cancellation = default) => WaitUntil(static () => true, cancellation);

    /// <summary>
    /// Calls <paramref name="tick"/> in the update step of every frame from the next one until it gives false;
    /// a tick that throws is logged and not called again.
    /// </summary>
    public static void EveryFrame(Func<bool> tick) => Engine.World.Delays.EveryFrame(tick);

    /// <summary>
    /// How many timed delays, scaled or unscaled, have not yet ended: a headless host can let frame time
    /// pass only while something waits for it.
    /// </summary>
    public static int WaitingDelays => Engine.World.Delays.WaitingDelays;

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
