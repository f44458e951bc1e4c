using Kesto.Demo;

namespace EndToEnd.Tests;

/// <summary>
/// One demo environment for every in-process test: the game API client reads its settings once per process,
/// so the stand-in servers must stay the same for all of them.
/// </summary>
public sealed class DemoFixture : IAsyncLifetime
{
    public DemoPaths Paths { get; } = DemoPaths.FindFrom(AppContext.BaseDirectory);

    public DemoEnvironment Environment { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Environment = await DemoEnvironment.StartAsync(Paths, playerFolder: Kesto.Player.PlayerRuntime.ContentRoot);

    public async Task DisposeAsync() => await Environment.DisposeAsync();
}

[CollectionDefinition(Name)]
public sealed class InProcessCollection : ICollectionFixture<DemoFixture>
{
    public const string Name = "in-process app";
}
