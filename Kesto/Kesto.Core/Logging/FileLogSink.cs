namespace Kesto;

/// <summary>Appends entries to a text file, one entry per write, flushed at once so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogEntry entry)
    {
        lock (_writer) _writer.WriteLine($"{DateTime.UtcNow:O} {entry.Level} {entry.Text}");
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
