/*
 * Receives entries from Log.Write, on the thread that logged them.
 */
namespace Kesto;

public interface ILogSink
{
    void Write(LogEntry entry);
}
