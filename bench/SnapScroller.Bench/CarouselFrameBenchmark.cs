/*
 * Loads a carousel from scene text, fills it with the chosen number of items and measures single
 * frames in which it is kept moving. Setup runs the same frame method as the benchmark, so cells
 * and layout have settled before timing starts.
 */
using BenchmarkDotNet.Attributes;
using Kesto;
using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Bench;

/// <summary>
/// One frame of a looping carousel on a canvas while it keeps moving on by one cell (glide, arrival, snap,
/// cells parked and reused, resizing, layout); the cost should not depend on the number of items.
/// </summary>
[MemoryDiagnoser]
public class CarouselFrameBenchmark
{
    /// <summary>
    /// The cell is 640 wide with a spacing of 40, so one step moves 680 units in a viewport of
    /// 1100. Looping lets the carousel step on without reaching an end.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Kesto.UI.Canvas" } ], "children": [
          { "name": "Carousel", "rect": { "size": [1100, 120] }, "components": [
            { "type": "NQ.UI.SnapScrollerPlugin.ScrollRectWithDragState", "fields": { "viewport": { "ref": "view" }, "vertical": false, "movementType": "Unrestricted", "inertia": false } },
            { "type": "NQ.UI.SnapScrollerPlugin.SnapScroller", "fields": { "snapScrollerCellTemplate": { "ref": "cell" }, "spacing": 40, "loop": true, "onValueChanged": {} } } ],
            "children": [
              { "name": "Viewport", "id": "view", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "components": [ { "type": "Kesto.UI.Image" }, { "type": "Kesto.UI.Mask" } ] },
              { "name": "Cell", "id": "cell", "rect": { "size": [640, 96] }, "components": [ { "type": "Kesto.UI.Image" }, { "type": "SnapScroller.Bench.PlainCell" } ] } ] } ] } ] }
        """;

    private HeadlessHost? _host;
    /// <summary>
    /// The full name is needed because inside this namespace plain SnapScroller means the
    /// namespace.
    /// </summary>
    private NQ.UI.SnapScrollerPlugin.SnapScroller? _scroller;
    private int _frame;

    /// <summary>
    /// The two sizes lie far apart, so a cost that grows with the item count would show.
    /// </summary>
    [Params(10, 100_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Scenes.LoadText("Bench", Scene);
        _scroller = Engine.Find("Canvas/Carousel")!.GetComponent<NQ.UI.SnapScrollerPlugin.SnapScroller>()!;
        var manager = new SnapScrollerManager();
        for (var i = 0; i < Items; i++) manager.AddData(new PlainItem());
        _scroller.SetManager(manager);
        _scroller.RefreshData();
        // 600 frames make 20 scroll requests.
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame()
    {
        // A new target every 30 frames, half a second of engine time, so the average covers
        // movement as well as rest.
        if (_frame++ % 30 == 0) _scroller!.ScrollToIndex(_scroller.GetNowSelectedIndex() + 1);
        Engine.Step(1f / 60);
    }
}
