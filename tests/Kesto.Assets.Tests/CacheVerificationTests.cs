/*
 * Checks which local files a start accepts without downloading them again. The tests fill the
 * cache through a downloader, call Engine.Reset and initialise a second time over the same
 * folders, which stands for a restart of the game. A cached file counts when it comes with a
 * matching record; otherwise it is deleted and the next downloader fetches it. Files of the
 * built-in package are used from where they lie.
 */
namespace Kesto.Assets.Tests;

public sealed class CacheVerificationTests : PackageTest
{
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/A.bytes"] = TestPackages.Bytes(5_000, 1),
        ["Assets/B.bytes"] = TestPackages.Bytes(6_000, 2),
        ["Assets/C.bytes"] = TestPackages.Bytes(7_000, 3),
    };

    [Fact]
    public void InitialisationDeletesCachedFilesThatFailAndTheNextDownloaderFetchesThem()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var first = Prepare(InitializeHost());
        first.BeginDownload();
        Frames.Await(first);
        Assert.Equal(OperationStatus.Succeeded, first.Status);
        // Clears the engine's state but leaves the cache folder on disk, so the InitializeHost
        // below acts as the next start.
        Engine.Reset();

        string FileOf(string address) => build.Manifest.FindAsset(address)!.File;
        // Three kinds of damage: A no longer matches its record, B is whole but has no record, and
        // a partial download is left in the temporary folder. C stays untouched as the control.
        File.AppendAllText(CachedFile(FileOf("Assets/A")), "x");
        File.Delete(CachedRecord(FileOf("Assets/B")));
        File.WriteAllText(Path.Combine(CacheRoot, "temp", "left-over.part"), "partial");

        var package = InitializeHost();
        Assert.False(File.Exists(CachedFile(FileOf("Assets/A"))));
        Assert.False(File.Exists(CachedRecord(FileOf("Assets/A"))));
        Assert.False(File.Exists(CachedFile(FileOf("Assets/B"))));
        Assert.True(File.Exists(CachedFile(FileOf("Assets/C"))));
        Assert.Empty(TemporaryFiles());
        Assert.Contains(Host.Log.Texts, t => t.Contains(FileOf("Assets/A"), StringComparison.Ordinal));

        var again = Prepare(package);
        // A and B were deleted, C was kept: two of three files are missing.
        Assert.Equal(2, again.TotalDownloadCount);
        again.BeginDownload();
        Frames.Await(again);
        Assert.Equal(OperationStatus.Succeeded, again.Status);
        Assert.Equal(Content["Assets/A.bytes"], File.ReadAllBytes(CachedFile(FileOf("Assets/A"))));
    }

    [Fact]
    public void AdmittedFileHasACompactCamelCaseRecordThatTheNextStartTrusts()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var downloader = Prepare(InitializeHost());
        downloader.BeginDownload();
        Frames.Await(downloader);
        Engine.Reset();

        var file = build.Manifest.FindFile(build.Manifest.FindAsset("Assets/A")!.File)!;
        // Pins the exact text, including key order and the lack of spaces, since a changed format
        // would affect records already on players' disks.
        Assert.Equal($$"""{"size":{{file.Size}},"crc32":{{file.Crc32}},"sha256":"{{file.Sha256}}"}""", File.ReadAllText(CachedRecord(file.Name)));
        Assert.Equal(0, Prepare(InitializeHost()).TotalDownloadCount);
    }

    [Fact]
    public void BuiltInFilesAreUsedAsTheyAreAndNotDownloaded()
    {
        var builtin = Path.Combine(Work, "builtin");
        TestPackages.Build(Work, builtin, "v1", Content);
        // v2 is v1 plus D, so three of its four files are already in the built-in package and the
        // downloader should count one.
        var newer = new Dictionary<string, byte[]>(Content) { ["Assets/D.bytes"] = TestPackages.Bytes(1_000, 4) };
        var build = TestPackages.Build(Work, Served, "v2", newer);
        var package = InitializeHost(builtinRoot: Path.Combine(builtin, TestPackages.Platform));
        // No manifest has been updated yet, so the version comes from the built-in package.
        Assert.Equal("v1", package.GetPackageVersion());

        var downloader = Prepare(package);
        Assert.Equal(1, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        Frames.Await(downloader);
        Assert.True(File.Exists(CachedFile(build.Manifest.FindAsset("Assets/D")!.File)));
        // A was never downloaded, so this load has to be served from the built-in folder.
        var a = Frames.Await(package.LoadTextAsset("Assets/A"));
        Assert.Equal(Content["Assets/A.bytes"], a.TextAsset!.Bytes);
    }
}
