/*
 * Times the download of one package's files by the engine's downloader and by curl. Setup builds
 * the package once, serves it and writes curl's list of files. Before each iteration PrepareOurs
 * makes a new host with an empty cache and a ready downloader, and PrepareCurl empties curl's
 * output folder, so both sides fetch everything again. Ours steps the engine itself until the
 * download ends, then appends its memory growth to MemoryReport, which the program reads after the
 * run.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchShared;
using Kesto.PackageBuilding;
using Kesto.TestSupport;

namespace Kesto.Assets.Bench;

/// <summary>
/// 1,000 files of 200,000 bytes (200 MB) in a signed package served by nginx on loopback: our downloader (10 at once,
/// every file verified by size, CRC-32 and SHA-256 and moved into the cache) against
/// curl --parallel --parallel-max 10 fetching the same files to disk.
/// </summary>
[DefaultJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class DownloadBenchmark
{
    /// <summary>
    /// The program multiplies this by FileSize for its throughput, and Ours requires exactly this
    /// many downloads.
    /// </summary>
    public const int FileCount = 1000;
    public const int FileSize = 200_000;

    private string _work = "";
    private NginxHost? _nginx;
    private string _packageUrl = "";
    private HeadlessHost? _host;
    private ResourceDownloader? _downloader;
    private string _curlConfig = "";

    /// <summary>
    /// BenchmarkDotNet normally runs benchmarks in a child process, so the figures go through a
    /// file whose path both processes can work out.
    /// </summary>
    public static string MemoryReport => Path.Combine(Path.GetTempPath(), "kesto-assets-bench-memory.txt");

    [GlobalSetup]
    public void Setup()
    {
        _work = Path.Combine(Path.GetTempPath(), "kesto-assets-bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_work, "content");
        // The fixed seed gives the same file contents in every setup.
        var random = new Random(7);
        var bytes = new byte[FileSize];
        for (var i = 0; i < FileCount; i++)
        {
            random.NextBytes(bytes);
            var path = Path.Combine(content, "Assets", "Data", $"File{i:D4}.bytes");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var served = Path.Combine(_work, "served");
        var build = PackageBuilder.Build(new PackageBuildOptions(content, served, "Android", "b1", TestSigningKey.Private));
        _nginx = NginxHost.Start(served);
        _packageUrl = $"{_nginx.BaseUrl}/Android";
        _curlConfig = Path.Combine(_work, "curl.config");
        var curlOut = Path.Combine(_work, "curl");
        // One url and output pair for each file, under the names the manifest gives them.
        File.WriteAllLines(_curlConfig, build.Manifest.Files.SelectMany(f => new[]
        {
            $"url = \"{_packageUrl}/{f.Name}\"",
            $"output = \"{Path.Combine(curlOut, f.Name)}\"",
        }));
    }

    /// <summary>
    /// Runs outside the measured time. The previous host is disposed before a new one takes over,
    /// and the unique data folder guarantees that no file is cached yet.
    /// </summary>
    [IterationSetup(Target = nameof(Ours))]
    public void PrepareOurs()
    {
        _host?.Dispose();
        _host = new HeadlessHost(Path.Combine(_work, "data-" + Guid.NewGuid().ToString("N")));
        PackageManager.Initialize();
        var package = PackageManager.CreatePackage("DefaultPackage");
        // The built-in root is a folder this class never creates, so the files have to come from
        // the server.
        Run(package.Initialize(new HostParameters
        {
            ManifestPublicKey = TestSigningKey.PublicPem,
            BuiltinFileSystem = new BuiltinFileSystemParameters { Root = Path.Combine(_work, "none") },
            CacheFileSystem = new CacheFileSystemParameters { RemoteServices = new Services(_packageUrl) },
        }));
        // Order matters: PackageVersion is read only after its request has finished, and the
        // downloader is created from the updated manifest.
        var version = package.RequestPackageVersion();
        Run(version);
        Run(package.UpdatePackageManifest(version.PackageVersion));
        _downloader = package.CreateResourceDownloader(10, 3, 60)!;
        // Clears the garbage of the preparation, including what finalizers let go, before Ours
        // takes its memory baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public void Ours()
    {
        using var process = Process.GetCurrentProcess();
        var baseline = process.WorkingSet64;
        var peak = baseline;
        _downloader!.BeginDownload();
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed;
        var sampled = TimeSpan.Zero;
        while (!_downloader.IsDone)
        {
            Thread.Sleep(1);
            var now = watch.Elapsed;
            // Passes the real time since the last step, so the engine's clock keeps pace with the
            // download.
            Engine.Step((float)(now - last).TotalSeconds);
            last = now;
            // Samples at most about every 5 ms, to keep the cost of reading the process figures
            // out of the timing.
            if (now - sampled > TimeSpan.FromMilliseconds(5))
            {
                sampled = now;
                // Process caches its figures; without Refresh, WorkingSet64 would keep its first
                // value.
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
            }
        }
        // Success alone is not enough: 999 finished files would make the comparison with curl
        // unequal.
        if (_downloader.Status != OperationStatus.Succeeded || _downloader.CurrentDownloadCount != FileCount)
        {
            throw new InvalidOperationException(_downloader.Error);
        }
        // Warm-up iterations add a line too. The growth is never negative, because peak starts at
        // baseline.
        File.AppendAllText(MemoryReport, $"{peak - baseline}\n");
    }

    [IterationSetup(Target = nameof(Curl))]
    public void PrepareCurl()
    {
        var output = Path.Combine(_work, "curl");
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }
        Directory.CreateDirectory(output);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        // The measured time includes starting the curl process. --fail turns HTTP errors into a
        // non-zero exit code.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["--parallel", "--parallel-max", "10", "--fail", "--silent", "--show-error", "-K", _curlConfig])
        {
            RedirectStandardError = true,
        })!;
        // Read to the end before waiting, since curl would block on a full error pipe.
        var error = curl.StandardError.ReadToEnd();
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed ({curl.ExitCode}): {error}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host and the server go first, because they use folders under _work.
        _host?.Dispose();
        _nginx?.Dispose();
        Directory.Delete(_work, recursive: true);
    }

    /// <summary>
    /// Steps the engine by a fixed 1 ms per turn until the operation is done, for at most 60 s of
    /// real time; a failed operation throws its own error.
    /// </summary>
    private static void Run(AssetOperation operation)
    {
        var watch = Stopwatch.StartNew();
        while (!operation.IsDone)
        {
            Thread.Sleep(1);
            Engine.Step(0.001f);
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new TimeoutException("The package did not get ready.");
            }
        }
        if (operation.Status != OperationStatus.Succeeded)
        {
            throw new InvalidOperationException(operation.Error);
        }
    }

    private sealed class Services(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => $"{root}/{fileName}";

        /// <summary>
        /// The fallback is the same address, so it leads to the same server.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => GetRemoteMainURL(fileName);
    }
}
