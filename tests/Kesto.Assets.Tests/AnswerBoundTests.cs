/*
 * Checks the upper bounds on what the package manager reads from a host: a fixed one for the
 * version file and the manifest's size for a package file. Each test builds a good package and
 * then makes one served file longer than its bound. The transfer must fail with a message that
 * names the URL and the limit, and the oversized package file must leave nothing in the cache or
 * among the temporary files.
 */
using System.Text;

namespace Kesto.Assets.Tests;

/// <summary>A host that answers more than the package manager asked for ends the transfer with the reason.</summary>
public sealed class AnswerBoundTests : PackageTest
{
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/DrelAssets/Data/Table.bytes"] = TestPackages.Bytes(70_000, 3),
    };

    [Fact]
    public void AVersionFileLongerThanASmallFileFailsTheRequest()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        // The text is 4097 bytes long, one more than the 4096 allowed, so it tests the exact edge.
        File.WriteAllText(Path.Combine(Served, TestPackages.Platform, "DefaultPackage.version"), new string('v', 4097));

        var version = Frames.Await(InitializeHost().RequestPackageVersion());

        Assert.Equal(OperationStatus.Failed, version.Status);
        Assert.StartsWith($"{PackageUrl}/DefaultPackage.version?", version.Error, StringComparison.Ordinal);
        Assert.EndsWith(" is larger than 4096 bytes.", version.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileLongerThanTheManifestSaysIsReportedAndNeitherCachedNorKept()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var table = build.Manifest.FindAsset("Assets/DrelAssets/Data/Table")!;
        // The manifest was built before this, so it still says 70,000 bytes while the host now
        // serves 70,001.
        File.AppendAllText(Path.Combine(build.PackageFolder, table.File), "x", Encoding.ASCII);
        var downloader = Prepare(InitializeHost(), retries: 0);
        var errors = new List<DownloadErrorData>();
        downloader.DownloadErrorCallback = errors.Add;

        downloader.BeginDownload();
        Frames.RunOnWaits(() => downloader.IsDone);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Equal($"{PackageUrl}/{table.File} is larger than the 70000 bytes the manifest gives.", Assert.Single(errors).ErrorInfo);
        Assert.False(File.Exists(CachedFile(table.File)));
        Assert.Empty(TemporaryFiles());
    }
}
