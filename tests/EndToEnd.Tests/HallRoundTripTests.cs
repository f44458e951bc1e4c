using Kesto;
using Kesto.Demo;

namespace EndToEnd.Tests;

/// <summary>From the downloaded hall into each local game, one spin, and back through the exit event.</summary>
public sealed class HallRoundTripTests : IAsyncLifetime
{
    private readonly DemoPaths _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
    private DemoEnvironment? _environment;

    public async Task InitializeAsync() =>
        _environment = await DemoEnvironment.StartAsync(_paths, playerFolder: Kesto.Player.PlayerRuntime.ContentRoot);

    public async Task DisposeAsync()
    {
        if (_environment is not null) await _environment.DisposeAsync();
    }

    private static int Answers(InProcessApp app) => app.Host.Log.Texts.Count(t => t.StartsWith("⬆⬆⬆⬆ 成功响应:", StringComparison.Ordinal));

    [Fact]
    public void EveryGameOpensFromTheHallSpinsAndReturns()
    {
        using var app = new InProcessApp();
        app.BootToBusiness();

        string[] games = ["Assets/Main/Scenes/Game1", "Assets/Main/Scenes/Game3", "Assets/Main/Scenes/Game5"];
        for (var i = 0; i < games.Length; i++)
        {
            var answers = Answers(app);
            app.ClickBoundButton("OpenGame", i);
            app.RunUntilScene(games[i]);
            app.RunUntil(() => Answers(app) > answers, "the game's state from the game API");

            app.ClickBoundButton("StartBtn");
            app.RunUntil(() => InProcessApp.Reels().Any(InProcessApp.IsScrolling), "the reels to start");
            app.RunUntil(() => !InProcessApp.Reels().Any(InProcessApp.IsScrolling), "the reels to stop");
            Assert.DoesNotContain(app.Host.Log.Texts, t => t.Contains("请求失败"));

            app.ClickBoundButton("HallBtn");
            app.RunUntilScene(InProcessApp.BusinessScene);
            app.Host.Step(2);
            Assert.NotNull(Engine.Find("Canvas/Hall"));
        }
    }
}
