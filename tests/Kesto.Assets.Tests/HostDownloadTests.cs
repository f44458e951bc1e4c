/*
 * Exercises host mode from the version request to the cached file, against a local server that can
 * be told to answer with faults. A test builds a package into the served folder, sets
 * Server.Faults by request path, initialises the host, and runs the downloader from Prepare by
 * stepping engine frames. Results are judged by the downloader's status and callbacks, by the
 * number of requests the server saw and by the files in the cache. Time-outs run on frame time, so
 * the stall tests step whole seconds instead of waiting for them.
 */
using System.Text;

namespace Kesto.Assets.Tests;

public sealed class HostDownloadTests : PackageTest
{
    /// <summary>
    /// Table is the file the fault tests aim at; the others show that one bad file does not keep
    /// its neighbours from being cached.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Content = new()
    {
        ["Assets/DrelAssets/Texts/Greeting.txt"] = Encoding.UTF8.GetBytes("你好, reels"),
        ["Assets/DrelAssets/Data/Table.bytes"] = TestPackages.Bytes(300_000, 1),
        ["Assets/DrelAssets/Data/Other.bytes"] = TestPackages.Bytes(70_000, 2),
        ["Assets/DrelAssets/Scenes/Business.scene"] = Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Hall" } ] }"""),
    };

    [Fact]
    public void DownloadsVerifiesAndCachesEveryMissingFile()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var package = InitializeHost();
        var downloader = Prepare(package);
        // Each content entry becomes a file of its own, and the total below equals the raw content
        // sizes, so packing adds no bytes.
        Assert.Equal(4, downloader.TotalDownloadCount);
        Assert.Equal(Content.Values.Sum(b => b.Length), downloader.TotalDownloadBytes);
        Assert.Equal(OperationStatus.None, downloader.Status);

        var progress = new List<DownloadUpdateData>();
        var errors = new List<DownloadErrorData>();
        var finishes = new List<DownloaderFinishData>();
        // Callbacks must arrive on the thread that steps the engine, although transfers have
        // threads of their own. The flag is gathered in the callbacks and asserted after the run.
        var mainThread = Environment.CurrentManagedThreadId;
        var offThread = false;
        downloader.DownloadUpdateCallback = d => { progress.Add(d); offThread |= Environment.CurrentManagedThreadId != mainThread; };
        downloader.DownloadErrorCallback = errors.Add;
        downloader.DownloadFinishCallback = d => { finishes.Add(d); offThread |= Environment.CurrentManagedThreadId != mainThread; };
        downloader.BeginDownload();
        Frames.Await(downloader);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.False(offThread);
        Assert.Empty(errors);
        Assert.Equal([new DownloaderFinishData("DefaultPackage", true)], finishes);
        Assert.Equal(1f, progress[^1].Progress);
        Assert.Equal(4, progress[^1].CurrentDownloadCount);
        // Pairs each progress value with its successor, so a single step backwards fails.
        Assert.All(progress.Zip(progress.Skip(1)), p => Assert.True(p.Second.Progress >= p.First.Progress));
        foreach (var file in build.Manifest.Files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(build.PackageFolder, file.Name)), File.ReadAllBytes(CachedFile(file.Name)));
            Assert.True(File.Exists(CachedRecord(file.Name)));
        }
        Assert.Empty(TemporaryFiles());
        // A fresh downloader compares the manifest with the cache again: zero means that
        // everything just fetched was admitted.
        Assert.Equal(0, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
    }

    [Fact]
    public void VersionRequestCarriesTheTimeStampQuery()
    {
        TestPackages.Build(Work, Served, "v7", Content);
        var package = InitializeHost();
        // The query is a UTC tick count, so taking the clock before and after the request brackets
        // the value it must carry.
        var before = DateTime.UtcNow.Ticks;
        var version = Frames.Await(package.RequestPackageVersion());
        var after = DateTime.UtcNow.Ticks;

        Assert.Equal(OperationStatus.Succeeded, version.Status);
        Assert.Equal("v7", version.PackageVersion);
        var request = Assert.Single(Server.RequestLog, r => r.StartsWith("/Android/DefaultPackage.version", StringComparison.Ordinal));
        var ticks = long.Parse(request.Split('?')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ticks, before, after);
    }

    [Fact]
    public void VersionRequestFailsOnAnEmptyVersionFileOrAHostThatIsDown()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        var package = InitializeHost();
        Server.Faults["/Android/DefaultPackage.version"] = new Fault(FaultKind.Empty);
        var empty = Frames.Await(package.RequestPackageVersion());
        Assert.Equal(OperationStatus.Failed, empty.Status);
        Assert.Contains("empty", empty.Error, StringComparison.Ordinal);
        // A failed request gives an empty version, not null.
        Assert.Equal("", empty.PackageVersion);

        // Covers the other way to fail: here no answer arrives, whereas above the host answered
        // with nothing in the body.
        StopServer();
        var down = Frames.Await(package.RequestPackageVersion());
        Assert.Equal(OperationStatus.Failed, down.Status);
        Assert.Contains("Cannot fetch", down.Error, StringComparison.Ordinal);
        StartServer();
    }

    [Fact]
    public void AlreadyUpToDateHasNothingToDownload()
    {
        TestPackages.Build(Work, Served, "v1", Content);
        var first = Prepare(InitializeHost());
        first.BeginDownload();
        Frames.Await(first);
        Engine.Reset();

        var again = Prepare(InitializeHost());
        Assert.Equal(0, again.TotalDownloadCount);
        var finished = new List<DownloaderFinishData>();
        again.DownloadFinishCallback = finished.Add;
        // Beginning a downloader with no files must still succeed and call the finish callback
        // once, so callers need no special case for zero.
        again.BeginDownload();
        Frames.Await(again);
        Assert.Equal(OperationStatus.Succeeded, again.Status);
        Assert.True(Assert.Single(finished).Succeed);
    }

    [Fact]
    public void FailedFilesAreRetriedThenReportedOnceAndNeverCached()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var table = build.Manifest.FindAsset("Assets/DrelAssets/Data/Table")!.File;
        var other = build.Manifest.FindAsset("Assets/DrelAssets/Data/Other")!.File;
        var greeting = build.Manifest.FindAsset("Assets/DrelAssets/Texts/Greeting")!.File;
        // Each row pairs a fault with a text its error must contain. For the truncated transfer
        // just the file's name is checked.
        var cases = new (Fault Fault, string Error)[]
        {
            (new Fault(FaultKind.Corrupt), "CRC-32"),
            (new Fault(FaultKind.Status, 404), "HTTP 404"),
            (new Fault(FaultKind.Status, 500), "HTTP 500"),
            (new Fault(FaultKind.Truncate), table),
        };
        foreach (var (fault, error) in cases)
        {
            Engine.Reset();
            Server.Faults.Clear();
            Server.Faults[$"/Android/{table}"] = fault;
            // The same fault, but for one request: Other fails once and is then served, which
            // shows that a retry can succeed while Table keeps failing.
            Server.Faults[$"/Android/{other}"] = fault with { Times = 1 };
            // The server's request count runs on across the cases, so each case measures a
            // difference.
            var before = Server.Requests($"/Android/{table}");
            var package = InitializeHost();
            var downloader = Prepare(package);
            var errors = new List<DownloadErrorData>();
            var finishes = new List<DownloaderFinishData>();
            downloader.DownloadErrorCallback = errors.Add;
            downloader.DownloadFinishCallback = d =>
            {
                // Asserts the order from inside the callback: the error must already have been
                // reported when the finish arrives.
                Assert.Single(errors);
                finishes.Add(d);
            };
            downloader.BeginDownload();
            Frames.RunOnWaits(() => downloader.IsDone);

            Assert.Equal(OperationStatus.Failed, downloader.Status);
            // One first attempt and three retries make four requests, yet they lead to a single
            // error report.
            Assert.Equal(4, Server.Requests($"/Android/{table}") - before);
            var reported = Assert.Single(errors);
            Assert.Equal(("DefaultPackage", table), (reported.PackageName, reported.FileName));
            Assert.Contains(error, reported.ErrorInfo, StringComparison.Ordinal);
            Assert.False(Assert.Single(finishes).Succeed);
            Assert.False(File.Exists(CachedFile(table)));
            Assert.True(File.Exists(CachedFile(other)), $"{fault.Kind}: a file that failed once is fetched again");
            Assert.True(File.Exists(CachedFile(greeting)));
            Assert.Empty(TemporaryFiles());
            // Greeting, Other and the scene are cached, so Table alone is still missing.
            Assert.Equal(1, package.CreateResourceDownloader(10, 3, 60)!.TotalDownloadCount);
            // The next case needs an empty cache, or the three good files would not be requested
            // again.
            Directory.Delete(CacheRoot, recursive: true);
        }
    }

    [Fact]
    public void AttemptsAlternateBetweenMainAndFallbackUrl()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        // The mirror holds the same files under another path, so the server can fault and count
        // the two addresses separately.
        CopyFolder(build.PackageFolder, Path.Combine(Served, "mirror", TestPackages.Platform));
        var table = build.Manifest.FindAsset("Assets/DrelAssets/Data/Table")!.File;
        Server.Faults[$"/Android/{table}"] = new Fault(FaultKind.Status, 503);
        // Trace of the four attempts: main 503, mirror 503, main 503, mirror served. That makes
        // two requests to each address, and the last permitted attempt succeeds.
        Server.Faults[$"/mirror/Android/{table}"] = new Fault(FaultKind.Status, 503, Times: 1);
        var package = InitializeHost(services: new TestRemoteServices(PackageUrl, $"{Server.BaseUrl}/mirror/Android"));
        var downloader = Prepare(package);
        downloader.BeginDownload();
        Frames.RunOnWaits(() => downloader.IsDone);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(2, Server.Requests($"/Android/{table}"));
        Assert.Equal(2, Server.Requests($"/mirror/Android/{table}"));
    }

    // The pause and the time-out count unscaled frame time, so a game paused by its time scale still downloads.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TransferWithoutDataForTheTimeOutIsAbandonedAndRetriedWhateverTheTimeScale(float timeScale)
    {
        Time.TimeScale = timeScale;
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var table = build.Manifest.FindAsset("Assets/DrelAssets/Data/Table")!.File;
        Server.Faults[$"/Android/{table}"] = new Fault(FaultKind.Stall, Times: 1);
        var downloader = Prepare(InitializeHost(), timeout: 5);
        downloader.BeginDownload();
        // The count of seconds may start only once the server has stalled the transfer; frames
        // stepped earlier would not measure its time-out.
        Frames.RunOnWaits(() => Server.Stalls == 1);

        // The time-out is 5 seconds. The range up to 7 leaves room for a count that starts a frame
        // late.
        Assert.InRange(SecondsUntilAbandoned(), 5, 7);
        Frames.RunOnWaits(() => downloader.IsDone);

        Assert.True(downloader.Status == OperationStatus.Succeeded, downloader.Error);
        Assert.Equal(2, Server.Requests($"/Android/{table}"));
    }

    [Fact]
    public void TransferStallingOnEveryAttemptFailsWithTheTimeOut()
    {
        var build = TestPackages.Build(Work, Served, "v1", Content);
        var table = build.Manifest.FindAsset("Assets/DrelAssets/Data/Table")!.File;
        Server.Faults[$"/Android/{table}"] = new Fault(FaultKind.Stall);
        var downloader = Prepare(InitializeHost(), retries: 1, timeout: 5);
        var errors = new List<DownloadErrorData>();
        downloader.DownloadErrorCallback = errors.Add;
        downloader.BeginDownload();
        // With one retry there are two attempts. Server.Stalls adds up over them, so reaching the
        // attempt's number means that this attempt is now the one stalling.
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            Frames.RunOnWaits(() => Server.Stalls == attempt);
            Assert.InRange(SecondsUntilAbandoned(), 5, 7);
        }
        Frames.RunOnWaits(() => downloader.IsDone);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Equal(2, Server.Requests($"/Android/{table}"));
        Assert.Contains("No data", Assert.Single(errors).ErrorInfo, StringComparison.Ordinal);
        Assert.False(File.Exists(CachedFile(table)));
    }

    // Steps frames of one second while the one transfer left stalls, until it is abandoned; gives the
    // frame seconds that took. The stalled bytes may reach the client a little after the server sent
    // them, so the count may start a frame late. The transfer's own thread ends it after the abandon, so each
    // frame gives it a moment, long enough on a busy machine, before the next frame counts.
    private static int SecondsUntilAbandoned()
    {
        var seconds = 0;
        // The cap of 20 ends the loop if the transfer is never abandoned; the caller's range check
        // then fails instead of the test hanging.
        while (TransferWatch.Watching > 0 && seconds < 20)
        {
            Engine.Step(1f);
            seconds++;
            // Returns as soon as the watched transfer is gone and waits at most 100 ms, so ending
            // the transfer late is not counted as an extra second.
            SpinWait.SpinUntil(() => TransferWatch.Watching == 0, 100);
        }
        return seconds;
    }

    /// <summary>
    /// Copies the files directly inside the folder, without subfolders, and throws if a target file
    /// already exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
