/*
 * Prints entries to the console, errors to standard error and others to standard output, locking
 * the writer so concurrent lines stay whole.
 */
namespace Kesto;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "",
        };
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        lock (writer) writer.WriteLine(prefix + entry.Text);
    }
}
