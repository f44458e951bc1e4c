using System.Diagnostics;

namespace Kesto.Assets.Tests;

public sealed class KilledDownloadTests : PackageTest
{
    [Fact]
    public void ProcessKilledMidDownloadLeavesOnlyVerifiedFilesAndTheRestDownloadsOnRestart()
    {
        var content = Enumerable.Range(0, 12).ToDictionary(i => $"Assets/Data/File{i}.bytes", i => TestPackages.Bytes(200_000, i));
        var build = TestPackages.Build(Work, Served, "k1", content);
        // Half the files come slowly and half never finish, so some are cached and some are mid-transfer at the
        // kill however busy the machine is: any ten transfers started hold at least four slow ones.
        foreach (var (file, i) in build.Manifest.Files.Select((f, i) => (f, i)))
        {
            Server.Faults[$"/Android/{file.Name}"] = new Fault(i < 6 ? FaultKind.Slow : FaultKind.Stall);
        }
        var probe = Path.Combine(AppContext.BaseDirectory, "Kesto.Assets.Probe.dll");
        using (var child = Process.Start(new ProcessStartInfo("dotnet", [probe, PackageUrl, CacheRoot]) { RedirectStandardOutput = true })!)
        {
            var files = Path.Combine(CacheRoot, "files");
            var temp = Path.Combine(CacheRoot, "temp");
            var watch = Stopwatch.StartNew();
            while (!(Count(files) >= 2 && Count(temp) > 0) && !child.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(5);
            }
            Assert.False(child.HasExited, "the download ended before it could be killed");
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        var cached = Directory.GetFiles(Path.Combine(CacheRoot, "files"));
        Assert.InRange(cached.Length, 2, 6);
        foreach (var path in cached)
        {
            var expected = build.Manifest.FindFile(Path.GetFileName(path))!;
            Assert.Null(FileDigest.Of(File.ReadAllBytes(path)).Mismatch(expected));
        }

        Server.Faults.Clear();
        var package = InitializeHost();
        Assert.Empty(Directory.GetFiles(Path.Combine(CacheRoot, "temp")));
        var downloader = Prepare(package);
        Assert.InRange(downloader.TotalDownloadCount, 12 - cached.Length, 13 - cached.Length);
        downloader.BeginDownload();
        Frames.Await(downloader);
        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
    }

    private static int Count(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;
}
