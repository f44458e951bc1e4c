using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Kesto.UI.Bench;

/// <summary>
/// One steady frame of UI work without a window: a full layout of the gallery (layout groups, fitter,
/// labels, scroll view content) and hit tests at ten points across the screen.
/// </summary>
[MemoryDiagnoser]
public class LayoutAndHitBenchmark
{
    private static readonly Vector2[] Points =
    [
        new(104, 544), new(700, 544), new(150, 275), new(400, 275), new(300, 120),
        new(900, 120), new(640, 360), new(20, 700), new(1200, 500), new(560, 100),
    ];

    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Display.Current = new HeadlessDisplay();
        GalleryScene.Load(extraSprites: 0, extraLabels: 0);
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int LayoutAndHitTest()
    {
        UiFrame.ForceLayout();
        var hits = 0;
        foreach (var point in Points)
            if (UiFrame.Raycast(point) is not null) hits++;
        return hits;
    }
}
