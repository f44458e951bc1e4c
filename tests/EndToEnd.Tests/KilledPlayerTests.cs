/*
 * Kills the player during its first update five times on one data root, then lets it finish
 * undisturbed. After each kill the cache is compared with the published manifest: a file may be
 * missing, but one that is present must have the manifest's hash, and the accepted release must be
 * absent or complete. The rounds build on each other, because each start meets whatever the
 * previous kill left behind. The last run must reach the business scene from that state and record
 * the release.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Kesto.Assets;
using Kesto.Demo;
using Kesto.Servers.Faults;

namespace EndToEnd.Tests;

/// <summary>The player process killed (SIGKILL) at random moments of its first update, then started again.</summary>
public sealed class KilledPlayerTests : IAsyncLifetime
{
    private const string Business = "Assets/DrelAssets/Scenes/Business";

    private readonly DemoPaths _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "kesto-e2e-killed-" + Guid.NewGuid().ToString("N"));
    private DemoEnvironment? _environment;

    private string Cache => Path.Combine(_dataRoot, "cache", "DefaultPackage");

    private string ReleaseFile => Path.Combine(Cache, "accepted-release");

    public async Task InitializeAsync() => _environment = await DemoEnvironment.StartAsync(_paths);

    public async Task DisposeAsync()
    {
        if (_environment is not null) await _environment.DisposeAsync();
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    [Fact]
    public async Task KilledAtRandomMomentsOfTheUpdateThePlayerLosesNoVerifiedFileAndNoAcceptedRelease()
    {
        var folder = Path.Combine(_environment!.PackageRoot, "Android");
        // The version file names the current manifest, so the expected hashes come from the same
        // package that the player downloads.
        var version = File.ReadAllText(Path.Combine(folder, PackageFileNames.Version("DefaultPackage"))).Trim();
        var manifest = ManifestFormat.Read(File.ReadAllBytes(Path.Combine(folder, PackageFileNames.Manifest("DefaultPackage", version))));
        // Every answer of the resource host comes late, so the kills land anywhere from the version request to the last file.
        _environment.Server!.Faults.Set("res", FaultMode.Parse("slow:0.6"));
        // The fixed seed gives the same five delays on every run; the point a kill hits still
        // varies with how fast the process starts.
        var random = new Random(7);
        for (var round = 0; round < 5; round++)
        {
            // The upper bound is exclusive, so the delay is 300 to 3499 ms.
            KillAfter(TimeSpan.FromMilliseconds(random.Next(300, 3500)));
            AssertEveryCachedFileVerifies(manifest);
            // A kill may come before the release is written, so a missing file passes; a
            // half-written or empty one does not equal the release and fails.
            Assert.True(!File.Exists(ReleaseFile) || File.ReadAllText(ReleaseFile) == $"{manifest.Release}", $"round {round}");
        }
        // The delay is lifted so that the final start is not slowed by it and can finish within
        // its limits.
        _environment.Server.Faults.ClearAll();

        var run = await PlayerRun.StartAsync(_paths.PlayerAssembly, TimeSpan.FromSeconds(90),
            "--headless", "--until-scene", Business, "--timeout", "60", "--data-root", _dataRoot);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal($"{manifest.Release}", File.ReadAllText(ReleaseFile));
        AssertEveryCachedFileVerifies(manifest);
    }

    private void KillAfter(TimeSpan delay)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { _paths.PlayerAssembly, "--headless", "--until-scene", Business, "--timeout", "60", "--data-root", _dataRoot })
            start.ArgumentList.Add(a);
        using var player = Process.Start(start)!;
        // Both redirected streams must be drained, or a full pipe would block the player and the
        // kill would hit a stalled process.
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        Thread.Sleep(delay);
        player.Kill(entireProcessTree: true);
        // Kill only requests the end; waiting ensures the player no longer writes when the cache
        // is checked.
        player.WaitForExit();
    }

    private void AssertEveryCachedFileVerifies(PackageManifest manifest)
    {
        var files = Path.Combine(Cache, "files");
        // An early kill can come before the folder exists, and then there is nothing to verify.
        if (!Directory.Exists(files)) return;
        foreach (var path in Directory.GetFiles(files))
        {
            // Files are looked up by name, so a partial or temporary file left in this folder
            // fails as unknown to the manifest.
            var expected = manifest.FindFile(Path.GetFileName(path));
            Assert.NotNull(expected);
            Assert.Equal(expected.Sha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path))));
        }
    }
}
