using Kesto.Servers;

namespace DrelBoot.Tests;

/// <summary>The stand-in servers, started and stopped without awaiting on the test thread.</summary>
public sealed class StandIn : IDisposable
{
    public StandIn(StandInOptions? options = null) =>
        Server = Task.Run(() => StandInServer.StartAsync(options ?? new StandInOptions())).GetAwaiter().GetResult();

    public StandInServer Server { get; }

    public void Dispose() => Task.Run(async () => await Server.DisposeAsync()).GetAwaiter().GetResult();
}
