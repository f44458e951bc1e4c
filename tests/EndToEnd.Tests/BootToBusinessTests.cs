/*
 * Runs the built player as a separate process against a demo environment and judges it by its exit
 * code, its printed output and the files it leaves. xUnit creates the class anew for each test, so
 * each test has its own environment and its own GUID-named data root. Boots within one test share
 * that root, which lets a second start find what the first one stored.
 */
using Kesto.Demo;

namespace EndToEnd.Tests;

/// <summary>The player process boots against the stand-in servers and the signed demo package.</summary>
public sealed class BootToBusinessTests : IAsyncLifetime
{
    private const string Business = "Assets/DrelAssets/Scenes/Business";

    private readonly DemoPaths _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "kesto-e2e-" + Guid.NewGuid().ToString("N"));
    private DemoEnvironment? _environment;

    public async Task InitializeAsync() => _environment = await DemoEnvironment.StartAsync(_paths);

    public async Task DisposeAsync()
    {
        if (_environment is not null) await _environment.DisposeAsync();
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    /// <summary>
    /// The process limit of 90 s is longer than the player's own --timeout of 60, so a stuck player
    /// can end itself and print why before PlayerRun kills it.
    /// </summary>
    private Task<PlayerRun> Boot() => PlayerRun.StartAsync(_paths.PlayerAssembly, TimeSpan.FromSeconds(90),
        "--headless", "--until-scene", Business, "--timeout", "60", "--data-root", _dataRoot);

    [Fact]
    public async Task ColdCacheDownloadsTheSignedPackageAndAWarmCacheDownloadsNothing()
    {
        var cold = await Boot();
        Assert.True(cold.ExitCode == 0, cold.Output);
        Assert.Contains("热更开始", cold.Output);
        Assert.Contains("加载程序集结束", cold.Output);
        Assert.Contains($"Reached scene {Business}", cold.Output);

        // Same data root as the cold run, so the cache is already filled; a missing download-start
        // text is the evidence that nothing was fetched.
        var warm = await Boot();
        Assert.True(warm.ExitCode == 0, warm.Output);
        Assert.DoesNotContain("热更开始", warm.Output);
        Assert.Contains($"Reached scene {Business}", warm.Output);
    }

    [Fact]
    public async Task AStartLeavesTheRecordOfTheCodeItCompiledUnderTheDataRootForTheNextStart()
    {
        var run = await Boot();
        Assert.True(run.ExitCode == 0, run.Output);

        var record = new FileInfo(Path.Combine(_dataRoot, "startup", "headless.jitprofile"));
        Assert.True(record.Exists && record.Length > 0, $"{record.FullName} is missing or empty.");
        // A record written beside the player assembly fails the test even when the one under the
        // data root is right.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_paths.PlayerAssembly)!, "*.jitprofile"));
    }
}
