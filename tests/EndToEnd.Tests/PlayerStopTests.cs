using Kesto.Demo;
using Kesto.TestSupport;

namespace EndToEnd.Tests;

/// <summary>A player given no stop condition, headless or with its window, which runs on until a signal ends it.</summary>
public sealed class PlayerStopTests : IAsyncLifetime
{
    // The launcher's last line before it opens the business scene: the boot is past its server configuration and update.
    private const string EnteringBusiness = "准备进入业务场景";

    private readonly DemoPaths _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
    private readonly string _work = Path.Combine(Path.GetTempPath(), "kesto-e2e-stop-" + Guid.NewGuid().ToString("N"));
    private DemoEnvironment? _environment;

    public async Task InitializeAsync() => _environment = await DemoEnvironment.StartAsync(_paths);

    public async Task DisposeAsync()
    {
        if (_environment is not null) await _environment.DisposeAsync();
        if (Directory.Exists(_work)) Directory.Delete(_work, recursive: true);
    }

    /// <summary>The window rows use the tests' X display (./test starts Xvfb).</summary>
    [Theory]
    [InlineData(ProcessSignals.Interrupt, "SIGINT", true)]
    [InlineData(ProcessSignals.Terminate, "SIGTERM", true)]
    [InlineData(ProcessSignals.Terminate, "SIGTERM", false)]
    public async Task WithoutAStopConditionItRunsOnUntilTheSignalEndsItWithItsStatusAndScreenshot(int signal, string name, bool headless)
    {
        var screenshot = Path.Combine(_work, "last-frame.png");
        string[] args = ["--data-root", Path.Combine(_work, "data"), "--screenshot", screenshot];
        using var player = RunningProcess.Start(_paths.PlayerAssembly, headless ? ["--headless", .. args] : args);

        Assert.True(await player.WaitForLineAsync(EnteringBusiness, TimeSpan.FromSeconds(60)), player.Output);
        Assert.True(ProcessSignals.Send(player.Id, signal), player.Output);

        Assert.Equal(128 + signal, await player.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains($"Stopped by {name} after ", player.Output, StringComparison.Ordinal);
        Assert.True(new FileInfo(screenshot).Length > 0, player.Output);
    }
}
