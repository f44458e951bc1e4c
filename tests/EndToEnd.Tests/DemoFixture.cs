using Kesto.Demo;

namespace EndToEnd.Tests;

/// <summary>
/// One demo environment for every in-process test: the signed package is built and the stand-in servers start
/// once, and each app set up as the player reads the settings that point at them.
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
