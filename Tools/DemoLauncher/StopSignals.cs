using System.Runtime.InteropServices;

namespace Kesto.Demo;

/// <summary>
/// SIGINT, SIGTERM and SIGHUP (Ctrl+C, kill, a closed terminal, a service manager) held back from ending the
/// launcher at once, so that it can end the player it started and stop its servers first.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly (PosixSignal Signal, int Number)[] Stopping =
        [(PosixSignal.SIGINT, ProcessSignals.Interrupt), (PosixSignal.SIGTERM, ProcessSignals.Terminate), (PosixSignal.SIGHUP, ProcessSignals.Hangup)];

    private readonly TaskCompletionSource<int> _received = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PosixSignalRegistration[] _registrations;

    public StopSignals() =>
        _registrations = [.. Stopping.Select(stopping => PosixSignalRegistration.Create(stopping.Signal, context =>
        {
            context.Cancel = true;
            _received.TrySetResult(stopping.Number);
        }))];

    /// <summary>The number of the first stop signal received.</summary>
    public Task<int> Received => _received.Task;

    /// <summary>How a shell shows a process that ended on the received signal.</summary>
    public int ExitStatus => 128 + Received.Result;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
