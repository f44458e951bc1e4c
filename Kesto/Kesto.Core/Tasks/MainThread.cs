using System.Collections.Concurrent;

namespace Kesto;

/// <summary>
/// The main thread's synchronization context: work posted from any thread runs in the update step
/// of the next frame, on the main thread. Each engine reset starts a new context: what is posted to an earlier
/// one, by the continuation of a step awaited before the reset, is dropped with the world it belonged to, also when it
/// reaches the queue just after the reset cleared it.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(FrameContext Owner, SendOrPostCallback Callback, object? State)> Queue = new();
    private static readonly ManualResetEventSlim WorkReady = new();

    private static FrameContext _context = new();

    public static SynchronizationContext Context => _context;

    public static int ThreadId { get; private set; } = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == ThreadId;

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static void Install()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public static void Post(Action action) => Enqueue(_context, static s => ((Action)s!)(), action, ready: false);

    /// <summary>
    /// The outcome of <paramref name="work"/>, given on the main thread in the update step of a later frame, also
    /// when the work has already ended: whoever started it, a click say, gets control back before its outcome is
    /// handled.
    /// </summary>
    public static Task<T> InLaterFrame<T>(Task<T> work)
    {
        var context = Context;
        var given = new TaskCompletionSource<T>();
        work.ContinueWith(
            ended => context.Post(static s => ((Action)s!)(), () => given.SetFromTask(ended)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return given.Task;
    }

    /// <summary>
    /// For a host that idles between frames: waits until work is ready for the next frame or the time has passed;
    /// true when work came. Ready work is what another thread posts (an answer that arrived, a finished file read),
    /// the continuation of an awaited step, queued through <see cref="Context"/>, and what <see cref="RequestFrame"/>
    /// announces. What the main thread queues with <see cref="Post"/> does not end the wait, so per-frame polls do not
    /// keep the host busy.
    /// </summary>
    public static bool WaitForPostedWork(TimeSpan timeout) => WorkReady.Wait(timeout);

    /// <summary>
    /// Ends a host's wait for the next frame at once: for work that is lined up to start in the next frame and has
    /// nothing to wait for, such as an asset load.
    /// </summary>
    public static void RequestFrame() => WorkReady.Set();

    private static void Enqueue(FrameContext owner, SendOrPostCallback callback, object? state, bool ready)
    {
        Queue.Enqueue((owner, callback, state));
        if (ready || !IsCurrent) WorkReady.Set();
    }

    internal static void Reset()
    {
        var stale = _context;
        _context = new FrameContext();
        stale.End();
        Queue.Clear();
        WorkReady.Reset();
        if (IsCurrent && SynchronizationContext.Current == stale) SynchronizationContext.SetSynchronizationContext(_context);
    }

    /// <summary>
    /// Runs what was queued before this frame's pump; work queued meanwhile waits for the next frame. Work of an
    /// earlier context is skipped: a thread that found its context current may queue just after a reset.
    /// </summary>
    internal static void Pump()
    {
        WorkReady.Reset();
        var count = Queue.Count;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            for (var i = 0; i < count && Queue.TryDequeue(out var item); i++)
            {
                if (item.Owner.IsStale) continue;
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "main-thread continuation");
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private sealed class FrameContext : SynchronizationContext
    {
        private readonly CancellationTokenSource _ended = new();

        public bool IsStale => this != _context;

        public override void Post(SendOrPostCallback d, object? state)
        {
            if (!IsStale) Enqueue(this, d, state, ready: true);
        }

        /// <summary>Runs the work on the main thread and waits for it; fails when the context is, or gets, reset.</summary>
        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsStale) throw Ended();
            if (IsCurrent)
            {
                d(state);
                return;
            }
            using var done = new ManualResetEventSlim();
            var started = false;
            Enqueue(this, s =>
            {
                Volatile.Write(ref started, true);
                try
                {
                    d(s);
                }
                finally
                {
                    done.Set();
                }
            }, state, ready: true);
            try
            {
                done.Wait(_ended.Token);
            }
            catch (OperationCanceledException)
            {
                if (!Volatile.Read(ref started)) throw Ended();
                // The work began before the reset, or reset the engine itself: it ends on the main thread regardless.
                done.Wait();
            }
        }

        public override SynchronizationContext CreateCopy() => this;

        /// <summary>Releases the threads that wait in <see cref="Send"/> for work the reset drops.</summary>
        public void End() => _ended.Cancel();

        private static InvalidOperationException Ended() => new("The main-thread context was reset; the work was not run.");
    }
}
