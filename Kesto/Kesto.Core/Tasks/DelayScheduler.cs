/*
 * Turns frame-tested waits into tasks and runs tickers until they end. Delay, WaitUntil and
 * EveryFrame put an entry into _arrived under _gate; Check, called once per frame, moves these
 * into _entries, tests each one and then drops the ended ones. The tests run outside the lock, so
 * a condition or tick may add work of its own. A Wait can also end between checks through its
 * cancellation token, so its outcome goes to whichever side completes the task first.
 */
namespace Kesto;

/// <summary>
/// Pending delays, conditions and per-frame tickers, tested once per frame in the update step on the main
/// thread. Work may be added from any thread, since work on other threads waits on frame time too; it joins
/// the list at the next check, so it is first tested in the frame after it was added.
/// </summary>
internal sealed class DelayScheduler
{
    private readonly Lock _gate = new();
    private readonly List<Entry> _arrived = [];
    private readonly List<Entry> _entries = [];

    public Task Delay(int milliseconds, bool unscaled, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var wait = new Wait(new Duration(unscaled, milliseconds));
        Register(wait, cancellation);
        return wait.Completion.Task;
    }

    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var wait = new Wait(condition);
        Register(wait, cancellation);
        return wait.Completion.Task;
    }

    public void EveryFrame(Func<bool> tick) => Add(new Ticker(tick));

    /// <summary>Timed delays that have not ended.</summary>
    public int WaitingDelays
    {
        get
        {
            lock (_gate)
            {
                // Both lists are counted under one lock, so a delay being moved by TakeArrived is
                // counted once.
                return CountWaitingDelays(_arrived) + CountWaitingDelays(_entries);
            }
        }
    }

    public void Check()
    {
        TakeArrived();
        var count = _entries.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            // A wait cancelled since the last check is not tested again, but still marks the list
            // for removal.
            if (!e.IsEnded) e.Test();
            finished |= e.IsEnded;
        }
        if (!finished) return;
        // WaitingDelays may be walking this list on another thread, so removal needs the lock; the
        // loop above only reads.
        lock (_gate)
        {
            _entries.RemoveAll(static e => e.IsEnded);
        }
    }

    private void Register(Wait wait, CancellationToken cancellation)
    {
        // If the token fires before or during this call, the wait enters the list already ended
        // and the next check drops it untested.
        if (cancellation.CanBeCanceled)
            wait.Registration = cancellation.Register(static s => ((Wait)s!).Cancel(), wait);
        Add(wait);
    }

    private void Add(Entry entry)
    {
        lock (_gate)
        {
            _arrived.Add(entry);
        }
    }

    private void TakeArrived()
    {
        lock (_gate)
        {
            if (_arrived.Count == 0) return;
            _entries.AddRange(_arrived);
            _arrived.Clear();
        }
    }

    private static int CountWaitingDelays(List<Entry> entries)
    {
        var count = 0;
        foreach (var e in entries)
        {
            if (e is Wait { Duration: not null, IsEnded: false }) count++;
        }
        return count;
    }

    private abstract class Entry
    {
        public abstract bool IsEnded { get; }

        public abstract void Test();
    }

    /// <summary>A time span counted from the frame time at which it was asked for, on one of the two clocks.</summary>
    private sealed class Duration(bool unscaled, int milliseconds)
    {
        private readonly double _start = unscaled ? Time.UnscaledNow : Time.Now;

        /// <summary>
        /// With a start of 2.0 and 500 milliseconds, 2.49 gives 490 and waits on; 2.5 gives 500 and
        /// passes. Zero or less passes at the first test.
        /// </summary>
        public bool HasPassed => ((unscaled ? Time.UnscaledNow : Time.Now) - _start) * 1000.0 >= milliseconds;
    }

    private sealed class Wait : Entry
    {
        private readonly Func<bool>? _condition;

        public Wait(Duration duration) => Duration = duration;

        public Wait(Func<bool> condition) => _condition = condition;

        public Duration? Duration { get; }

        /// <summary>
        /// Keeps awaiting code from running inside the Check loop or inside the call that cancels
        /// the token.
        /// </summary>
        public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public CancellationTokenRegistration Registration { get; set; }

        public override bool IsEnded => Completion.Task.IsCompleted;

        public override void Test()
        {
            bool due;
            try
            {
                // A condition that gives false is not null, so Duration is read only when there is
                // no condition.
                due = _condition?.Invoke() ?? Duration!.HasPassed;
            }
            catch (Exception ex)
            {
                Completion.TrySetException(ex);
                return;
            }
            if (!due) return;
            // Releases the token's hold on this wait. A cancel callback running on another thread
            // is waited out first, and TrySetResult then leaves the cancelled task as it is.
            Registration.Dispose();
            Completion.TrySetResult();
        }

        public void Cancel() => Completion.TrySetCanceled();
    }

    private sealed class Ticker(Func<bool> tick) : Entry
    {
        private bool _ended;

        public override bool IsEnded => _ended;

        public override void Test()
        {
            try
            {
                _ended = !tick();
            }
            catch (Exception e)
            {
                Log.Exception(e, "per-frame ticker");
                _ended = true;
            }
        }
    }
}
