using Kesto;

namespace DrelBoot.Tests;

/// <summary>Keeps each log text with the frame-loop time at which it was written.</summary>
public sealed class TimedLogSink : ILogSink, IDisposable
{
    private readonly List<(double Time, string Text)> _entries = [];

    public TimedLogSink() => Log.AddSink(this);

    public IReadOnlyList<(double Time, string Text)> Entries
    {
        get
        {
            lock (_entries) return [.. _entries];
        }
    }

    public void Write(LogEntry entry)
    {
        lock (_entries) _entries.Add((Time.UnscaledNow, entry.Text));
    }

    public void Dispose() => Log.RemoveSink(this);
}
