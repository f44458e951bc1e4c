using System.Collections.Concurrent;

namespace Kesto.Android;

/// <summary>
/// The Android UI thread of the emulated device: a dedicated thread that runs posted work in order.
/// Work that throws is logged, as an uncaught exception on that thread, and the thread goes on.
/// </summary>
public sealed class AndroidUiThread : IDisposable
{
    private readonly Lock _gate = new();
    private readonly BlockingCollection<Action> _queue = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _thread;
    private int _pending;

    public AndroidUiThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Android UI" };
        _thread.Start();
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public void Post(Action work)
    {
        lock (_gate)
        {
            _pending++;
            _idle.Reset();
        }
        try
        {
            _queue.Add(work);
        }
        catch (InvalidOperationException)
        {
            Done();
            throw new ObjectDisposedException(nameof(AndroidUiThread), "The Android UI thread has stopped.");
        }
    }

    /// <summary>Waits, at most <paramref name="timeout"/>, until everything posted so far has run.</summary>
    public bool WaitIdle(TimeSpan timeout) => _idle.Wait(timeout);

    public void Dispose() => _queue.CompleteAdding();

    private void Loop()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Android UI thread: uncaught exception");
            }
            finally
            {
                Done();
            }
        }
    }

    private void Done()
    {
        lock (_gate)
        {
            if (--_pending == 0) _idle.Set();
        }
    }
}
