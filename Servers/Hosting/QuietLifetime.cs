namespace Kesto.Servers.Hosting;

/// <summary>Leaves console signals alone: whoever started the server (the program, a test) decides when it stops.</summary>
internal sealed class QuietLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
