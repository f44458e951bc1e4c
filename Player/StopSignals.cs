using System.Runtime.InteropServices;

namespace Kesto.Player;

/// <summary>
/// SIGINT and SIGTERM as a stop request that the frame loop sees, so that the run ends as a closed window ends it,
/// with its end-of-run work, rather than the process being cut off mid-frame.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    // The numbers are POSIX's own; a shell shows a run that ended on signal n as status 128 + n.
    private static readonly (PosixSignal Signal, int Number)[] Stopping = [(PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15)];

    private readonly PosixSignalRegistration[] _registrations;
    private int _received = -1;

    public StopSignals() =>
        _registrations = [.. Stopping.Select((stopping, index) => PosixSignalRegistration.Create(stopping.Signal, context =>
        {
            context.Cancel = true;
            Interlocked.CompareExchange(ref _received, index, -1);
        }))];

    /// <summary>The first stop signal received, with the exit status that reports it; null while none came.</summary>
    public (PosixSignal Signal, int ExitStatus)? Received =>
        Volatile.Read(ref _received) is var index and >= 0 ? (Stopping[index].Signal, 128 + Stopping[index].Number) : null;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
