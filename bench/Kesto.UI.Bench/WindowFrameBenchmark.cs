using BenchmarkDotNet.Attributes;
using BenchShared;
using Kesto.Desktop;

namespace Kesto.UI.Bench;

/// <summary>
/// One frame of the gallery with 500 extra sprites and 100 extra labels in a 1280x720 window (under Xvfb in
/// CI): engine step, layout, drawing and presenting, without waiting for the display's rate.
/// </summary>
[Config(typeof(FramePercentilesConfig))]
public class WindowFrameBenchmark
{
    private HeadlessHost? _host;
    private DesktopWindow? _window;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _window = DesktopWindow.Open("Kesto UI benchmark", 1280, 720);
        _window.Paced = false;
        GalleryScene.Load(extraSprites: 500, extraLabels: 100);
        for (var i = 0; i < 10; i++) _window.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _host?.Dispose();
    }

    [Benchmark]
    public void GalleryFrame() => _window!.Frame(1f / 60f);
}
