using System.Collections.Concurrent;

namespace Kesto;

/// <summary>Keeps every entry, for tests that compare exact log texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    public IReadOnlyList<string> Texts => [.. _entries.Select(e => e.Text)];

    public void Write(LogEntry entry) => _entries.Enqueue(entry);

    public void Clear() => _entries.Clear();
}
