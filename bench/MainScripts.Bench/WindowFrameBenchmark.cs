using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchShared;
using Kesto;
using Kesto.Desktop;

namespace MainScripts.Bench;

/// <summary>
/// One whole frame in the 1280x720 window (engine step, layout, drawing, buffer swap) while game 3 spins. Each
/// iteration is one frame, so the median and the percentiles are those of single frames. The frame rate is not
/// capped. Needs a display (Xvfb is enough).
/// </summary>
[Config(typeof(FramePercentilesConfig))]
[Outliers(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove)]
[DefaultJob(RunStrategy.Throughput, warmupCount: 60, iterationCount: 600, invocationCount: 1)]
public class WindowFrameBenchmark
{
    private HeadlessHost? _host;
    private DesktopWindow? _window;
    private SpinningGame3? _game;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _window = DesktopWindow.Open("Frame benchmark", 1280, 720);
        Raylib_cs.Raylib.SetTargetFPS(0);
        _game = new SpinningGame3(_host);
        for (var i = 0; i < 60; i++) _window.Frame(1f / 60f);
    }

    [Benchmark]
    public void WindowFrame()
    {
        _game!.KeepSpinning();
        _window!.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _host?.Dispose();
    }
}
