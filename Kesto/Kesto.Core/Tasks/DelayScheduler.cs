namespace Kesto;

/// <summary>Pending frame-time delays and conditions, tested once per frame in the update step.</summary>
internal sealed class DelayScheduler
{
    private readonly List<Entry> _entries = [];

    public Task Delay(int milliseconds, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var entry = new Entry(Time.Now, milliseconds, null);
        Register(entry, cancellation);
        return entry.Completion.Task;
    }

    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var entry = new Entry(Time.Now, 0, condition);
        Register(entry, cancellation);
        return entry.Completion.Task;
    }

    private void Register(Entry entry, CancellationToken cancellation)
    {
        if (cancellation.CanBeCanceled)
            entry.Registration = cancellation.Register(static s => ((Entry)s!).Cancel(), entry);
        _entries.Add(entry);
    }

    public void Check()
    {
        var now = Time.Now;
        var count = _entries.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Completion.Task.IsCompleted)
            {
                finished = true;
                continue;
            }
            bool due;
            try
            {
                due = e.Condition?.Invoke() ?? (now - e.Start) * 1000.0 >= e.Milliseconds;
            }
            catch (Exception ex)
            {
                e.Completion.TrySetException(ex);
                finished = true;
                continue;
            }
            if (!due) continue;
            e.Registration.Dispose();
            e.Completion.TrySetResult();
            finished = true;
        }
        if (finished) _entries.RemoveAll(static e => e.Completion.Task.IsCompleted);
    }

    private sealed class Entry(double start, int milliseconds, Func<bool>? condition)
    {
        public double Start { get; } = start;
        public int Milliseconds { get; } = milliseconds;
        public Func<bool>? Condition { get; } = condition;
        public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenRegistration Registration { get; set; }

        public void Cancel() => Completion.TrySetCanceled();
    }
}
