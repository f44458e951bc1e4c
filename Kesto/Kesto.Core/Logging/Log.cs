namespace Kesto;

/// <summary>The engine log. Entries reach every sink; sinks may be called from any thread.</summary>
public static class Log
{
    private static ILogSink[] _sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (typeof(Log)) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (typeof(Log)) _sinks = [.. _sinks.Where(s => s != sink)];
    }

    public static void Info(string text) => Write(LogLevel.Information, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An exception that reached the engine: its type, message and where it came from.</summary>
    public static void Exception(Exception e, string source) => Error($"{source}: {e}");

    public static void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text);
        foreach (var sink in _sinks) sink.Write(entry);
    }
}
