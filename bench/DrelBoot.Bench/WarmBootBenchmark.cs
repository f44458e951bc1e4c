using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchShared;
using Kesto.Demo;

namespace DrelBoot.Bench;

/// <summary>
/// A whole boot from process start to the business scene, headless, on loopback, with a warm cache: the package
/// is already on the device, so nothing is downloaded. Each run is a new player process.
/// </summary>
[DefaultJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10)]
public class WarmBootBenchmark
{
    private DemoEnvironment? _environment;
    private DemoPaths? _paths;
    private string _dataRoot = "";

    [GlobalSetup]
    public void Setup()
    {
        _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
        _environment = DemoEnvironment.StartAsync(_paths).GetAwaiter().GetResult();
        _dataRoot = Path.Combine(Path.GetTempPath(), "kesto-warm-boot-" + Guid.NewGuid().ToString("N"));
        Boot();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _environment?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    [Benchmark]
    public void Boot() => PlayerBoot.Run(_paths!, _dataRoot);
}
