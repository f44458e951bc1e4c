namespace Kesto.Assets;

/// <summary>
/// The package manager's time: real-time frame seconds (unscaled) summed once per frame on the main thread.
/// Pauses and no-data time-outs count this time, so they follow the frame loop; transfers run on other
/// threads and report arriving data to their watch.
/// </summary>
internal static class FrameClock
{
    private static readonly Lock Gate = new();
    private static readonly List<(double Due, TaskCompletionSource Done)> Delays = [];
    private static readonly List<TransferWatch> Watches = [];
    private static readonly List<Func<bool>> Tickers = [];
    private static bool running;
    private static int generation;

    /// <summary>How many pauses are waiting for frame time to pass.</summary>
    public static int WaitingDelays
    {
        get
        {
            lock (Gate)
            {
                return Delays.Count;
            }
        }
    }

    /// <summary>How many transfers are watched for data.</summary>
    public static int WatchedTransfers
    {
        get
        {
            lock (Gate)
            {
                return Watches.Count;
            }
        }
    }

    /// <summary>Seconds of frame time counted so far.</summary>
    public static double Now { get; private set; }

    /// <summary>Completes on the main thread once <paramref name="seconds"/> of frame time have passed.</summary>
    public static Task Delay(double seconds, CancellationToken cancellation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellation.Register(() => done.TrySetCanceled(cancellation));
        lock (Gate)
        {
            Delays.Add((Now + seconds, done));
            Arm();
        }
        return done.Task;
    }

    /// <summary>Cancels <paramref name="abandon"/> once no data has arrived for <paramref name="timeoutSeconds"/> of frame time.</summary>
    public static TransferWatch Watch(double timeoutSeconds, CancellationTokenSource abandon)
    {
        var watch = new TransferWatch(timeoutSeconds, abandon);
        lock (Gate)
        {
            watch.LastData = Now;
            Watches.Add(watch);
            Arm();
        }
        return watch;
    }

    /// <summary>Calls <paramref name="tick"/> on the main thread every frame until it gives false.</summary>
    public static void EveryFrame(Func<bool> tick)
    {
        lock (Gate)
        {
            Tickers.Add(tick);
            Arm();
        }
    }

    internal static void Unwatch(TransferWatch watch)
    {
        lock (Gate)
        {
            Watches.Remove(watch);
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            foreach (var (_, done) in Delays)
            {
                done.TrySetCanceled();
            }
            Delays.Clear();
            Watches.Clear();
            Tickers.Clear();
            running = false;
            generation++;
            Now = 0;
        }
    }

    private static void Arm()
    {
        if (running)
        {
            return;
        }
        running = true;
        var current = generation;
        MainThread.Post(() => Tick(current));
    }

    private static void Tick(int owner)
    {
        List<TaskCompletionSource> due = [];
        List<TransferWatch> idle = [];
        Func<bool>[] tickers;
        lock (Gate)
        {
            if (owner != generation)
            {
                return;
            }
            Now += Time.UnscaledDeltaTime;
            for (var i = Delays.Count - 1; i >= 0; i--)
            {
                if (Delays[i].Due <= Now || Delays[i].Done.Task.IsCompleted)
                {
                    due.Add(Delays[i].Done);
                    Delays.RemoveAt(i);
                }
            }
            foreach (var watch in Watches)
            {
                if (watch.TakeData())
                {
                    watch.LastData = Now;
                }
                else if (Now - watch.LastData >= watch.TimeoutSeconds)
                {
                    idle.Add(watch);
                }
            }
            tickers = [.. Tickers];
        }
        foreach (var done in due)
        {
            done.TrySetResult();
        }
        foreach (var watch in idle)
        {
            watch.Abandon();
        }
        var finished = new List<Func<bool>>();
        foreach (var ticker in tickers)
        {
            bool again;
            try
            {
                again = ticker();
            }
            catch (Exception e)
            {
                Log.Exception(e, "package manager frame work");
                again = false;
            }
            if (!again)
            {
                finished.Add(ticker);
            }
        }
        lock (Gate)
        {
            if (owner != generation)
            {
                return;
            }
            foreach (var ticker in finished)
            {
                Tickers.Remove(ticker);
            }
            if (Delays.Count == 0 && Watches.Count == 0 && Tickers.Count == 0)
            {
                running = false;
                return;
            }
        }
        MainThread.Post(() => Tick(owner));
    }
}
