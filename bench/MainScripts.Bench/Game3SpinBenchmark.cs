using BenchmarkDotNet.Attributes;
using Kesto;

namespace MainScripts.Bench;

/// <summary>Engine work of one frame of the game 3 scene while its columns and top strip spin, without drawing.</summary>
[MemoryDiagnoser]
public class Game3SpinBenchmark
{
    private HeadlessHost? _host;
    private SpinningGame3? _game;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _game = new SpinningGame3(_host);
        _host.Step(60);
    }

    [Benchmark]
    public void SpinningFrame()
    {
        _game!.KeepSpinning();
        Engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
