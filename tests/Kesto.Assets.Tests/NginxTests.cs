/*
 * Runs the usual version, manifest and download sequence against a real nginx serving the built
 * folder, then reads one asset back from the cache.
 */
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

public sealed class NginxTests : PackageTest
{
    [Fact]
    public void PackageFolderServedByNginxDownloadsAndVerifies()
    {
        // Sizes run from 10,000 bytes for file 0 to 97,000 for file 29, and the index also goes
        // into Bytes.
        var content = Enumerable.Range(0, 30).ToDictionary(i => $"Assets/Data/File{i}.bytes", i => TestPackages.Bytes(10_000 + (i * 3_000), i));
        var build = TestPackages.Build(Work, Served, "n1", content);
        using var nginx = NginxHost.Start(Served);
        var package = InitializeHost(new TestRemoteServices($"{nginx.BaseUrl}/{TestPackages.Platform}"));
        var downloader = Prepare(package);
        Assert.Equal(30, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        Frames.Await(downloader);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.All(build.Manifest.Files, f => Assert.True(File.Exists(CachedFile(f.Name))));
        Assert.Equal(content["Assets/Data/File7.bytes"], Frames.Await(package.LoadTextAsset("Assets/Data/File7")).TextAsset!.Bytes);
        // The built-in test server runs as well; zero requests there shows that the package used
        // nginx.
        Assert.Equal(0, Server.Requests("/Android/DefaultPackage.version"));
    }
}
