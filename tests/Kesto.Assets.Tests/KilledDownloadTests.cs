/*
 * Kills a second player process in the middle of a download and checks what it leaves on disk. The
 * child works on the same cache folder that this process opens afterwards, so the two must not
 * overlap: each child is killed and waited for before the cache is read. Whatever the moment of
 * the kill, a file under "files" must match the manifest and the accepted release must be whole or
 * absent. RestartAndDownload then proves that a normal start completes the package from there.
 */
using System.Diagnostics;
using Kesto.PackageBuilding;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class KilledDownloadTests : PackageTest
{
    /// <summary>
    /// Written to the accepted-release file as plain digits; the rollback test offers one less,
    /// 499.
    /// </summary>
    private const long Release = 500;

    private string ReleaseFile => Path.Combine(CacheRoot, "accepted-release");

    [Fact]
    public void ProcessKilledMidDownloadLeavesOnlyVerifiedFilesAndTheRestDownloadsOnRestart()
    {
        var build = BuildSlowPackage();
        using (var child = StartSecondPlayer())
        {
            var files = Path.Combine(CacheRoot, "files");
            var watch = Stopwatch.StartNew();
            // Waits for the state worth killing in: at least two files cached and another in
            // transfer. It also ends when the child exits or 30 seconds pass, so that a failure
            // shows in the asserts below.
            while (!(Count(files) >= 2 && TemporaryFiles().Length > 0) && !child.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(5);
            }
            Assert.False(child.HasExited, "the download ended before it could be killed");
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        var cached = Directory.GetFiles(Path.Combine(CacheRoot, "files"));
        // Two is what the loop waited for; six is the most possible, because the other six files
        // stall.
        Assert.InRange(cached.Length, 2, 6);
        AssertEveryCachedFileVerifies(build);
        Assert.Equal($"{Release}", File.ReadAllText(ReleaseFile));

        var downloader = RestartAndDownload();
        // With 4 files cached, 8 or 9 are left. The extra one allows for a kill between storing a
        // file and its record, since a file without a record is fetched again.
        Assert.InRange(downloader.TotalDownloadCount, 12 - cached.Length, 13 - cached.Length);
    }

    [Fact]
    public void ProcessKilledAtRandomMomentsLosesNoFileAndNoAcceptedRelease()
    {
        var build = BuildSlowPackage();
        // The fixed seed gives the same series of delays on each run.
        var random = new Random(12);
        for (var round = 0; round < 6; round++)
        {
            using (var child = StartSecondPlayer())
            {
                Thread.Sleep(random.Next(0, 1500));
                Assert.False(child.HasExited, $"round {round}: the probe ended before it could be killed");
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            AssertEveryCachedFileVerifies(build);
            // The file may be missing if the kill came before the release was accepted, but a
            // partly written number such as "50" fails.
            var accepted = File.Exists(ReleaseFile) ? File.ReadAllText(ReleaseFile) : null;
            Assert.True(accepted is null || accepted == $"{Release}", $"round {round}: accepted release \"{accepted}\"");
        }

        RestartAndDownload();
        Assert.Equal($"{Release}", File.ReadAllText(ReleaseFile));
        // The package is well formed apart from its release, 499 after 500, so the refusal must
        // come from the remembered release.
        TestPackages.Build(Work, Served, "k0", new Dictionary<string, byte[]> { ["Assets/Old.bytes"] = [1] }, release: Release - 1);
        var rollback = Frames.Await(PackageManager.DefaultPackage!.UpdatePackageManifest("k0"));
        Assert.Contains("failed the release check", rollback.Error, StringComparison.Ordinal);
    }

    private static int Count(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;

    // Half the files come slowly and half never finish, so some are cached and some are mid-transfer at the
    // kill however busy the machine is: any ten transfers started hold at least four slow ones.
    private PackageBuildResult BuildSlowPackage()
    {
        var content = Enumerable.Range(0, 12).ToDictionary(i => $"Assets/Data/File{i}.bytes", i => TestPackages.Bytes(200_000, i));
        var build = TestPackages.Build(Work, Served, "k1", content, release: Release);
        foreach (var (file, i) in build.Manifest.Files.Select((f, i) => (f, i)))
        {
            // The index follows the order of files in the manifest, not the number in the asset's
            // name.
            Server.Faults[$"/Android/{file.Name}"] = new Fault(i < 6 ? FaultKind.Slow : FaultKind.Stall);
        }
        return build;
    }

    private void AssertEveryCachedFileVerifies(PackageBuildResult build)
    {
        var files = Path.Combine(CacheRoot, "files");
        foreach (var path in Directory.Exists(files) ? Directory.GetFiles(files) : [])
        {
            var expected = build.Manifest.FindFile(Path.GetFileName(path))!;
            // Mismatch gives null when the bytes agree with the manifest's entry.
            Assert.Null(FileDigest.Of(File.ReadAllBytes(path)).Mismatch(expected));
        }
    }

    private ResourceDownloader RestartAndDownload()
    {
        // The faults must go first, or the six stalling files would stall again.
        Server.Faults.Clear();
        var package = InitializeHost();
        Assert.Empty(TemporaryFiles());
        // However many runs were killed before, one folder under "temp" may remain after a start.
        Assert.Single(Directory.GetDirectories(Path.Combine(CacheRoot, "temp")));
        var downloader = Prepare(package);
        downloader.BeginDownload();
        Frames.Await(downloader);
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
        return downloader;
    }

}
