/*
 * Builds a complete scene around one snap scroller, drives it frame by frame and gives tests the
 * parts they check. The constructor starts the host, loads the scene text, hooks Events to the
 * scroller's callback and, given a count, hands over a list and refreshes. Tests then move
 * Position or the pointer on Screen, call Step, and read live cells, pads or events.
 * RecordingCell.Calls and Display.Current are static, so a second carousel changes them for the
 * first.
 */
using System.Globalization;
using System.Numerics;
using Kesto;
using Kesto.UI;
using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Tests;

/// <summary>
/// A carousel on a canvas of 1280 x 720: a viewport of <c>view</c> units, cells sized 120 when focused and
/// 100 otherwise, spacing 50, a scroll view that never moves by itself.
/// </summary>
public sealed class Carousel : IDisposable
{
    /// <summary>
    /// A null count leaves the scroller with no manager and unrefreshed, while 0 gives it an empty
    /// list.
    /// </summary>
    public Carousel(int? count, bool loop = false, float view = 720, string resize = "WidthAndHeight", float moveSpeed = 10,
        bool vertical = false)
    {
        // The list is static and keeps calls from earlier tests; clearing it before the scene
        // loads leaves just this carousel's set-up calls in it.
        RecordingCell.Calls.Clear();
        Host = new HeadlessHost();
        Display.Current = Screen;
        var size = vertical ? $"[200, {F(view)}]" : $"[{F(view)}, 200]";
        Scenes.LoadText("Test", $$"""
            { "objects": [ { "name": "Canvas", "rect": {}, "components": [ { "type": "Kesto.UI.Canvas" } ], "children": [
              { "name": "Carousel", "rect": { "size": {{size}} }, "components": [
                { "type": "NQ.UI.SnapScrollerPlugin.ScrollRectWithDragState", "fields": {
                  "viewport": { "ref": "view" }, "content": { "ref": "old" }, "horizontal": {{B(!vertical)}}, "vertical": {{B(vertical)}},
                  "movementType": "Unrestricted", "inertia": false } },
                { "type": "NQ.UI.SnapScrollerPlugin.SnapScroller", "fields": {
                  "snapScrollerCellTemplate": { "ref": "template" }, "loop": {{B(loop)}}, "cellResizeType": "{{resize}}",
                  "moveSpeed": {{F(moveSpeed)}}, "scrollDirection": "{{(vertical ? "Vertical" : "Horizontal")}}", "onValueChanged": {} } } ],
                "children": [
                  { "name": "Viewport", "id": "view", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
                    "components": [ { "type": "Kesto.UI.Image" }, { "type": "Kesto.UI.Mask" } ],
                    "children": [ { "name": "Old content", "id": "old", "rect": {} } ] },
                  { "name": "Template", "id": "template", "rect": { "size": [150, 150] },
                    "components": [ { "type": "SnapScroller.Tests.RecordingCell", "fields": { "resizeTransform": { "ref": "template" } } } ] } ] } ] } ] }
            """);
        Object = Engine.Find("Canvas/Carousel")!;
        Scroller = Object.GetComponent<NQ.UI.SnapScrollerPlugin.SnapScroller>()!;
        View = Object.GetComponent<ScrollRectWithDragState>()!;
        Scroller.onValueChanged!.AddListener(Events.Add);
        if (count is { } n)
        {
            Manager = Item.List(n);
            Scroller.SetManager(Manager);
            Scroller.RefreshData();
        }
        Host.Step();
        // Drops selections raised during set-up, so a test sees those that its own actions cause.
        // RecordingCell.Calls is left as it is.
        Events.Clear();
    }

    public HeadlessHost Host { get; }

    public HeadlessDisplay Screen { get; } = new();

    public SceneObject Object { get; }

    public NQ.UI.SnapScrollerPlugin.SnapScroller Scroller { get; }

    public ScrollRectWithDragState View { get; }

    public SnapScrollerManager? Manager { get; }

    public List<int> Events { get; } = [];

    /// <summary>
    /// Made by the scroller's set-up, not by the scene text, and looked up afresh on each read.
    /// </summary>
    public SceneObject Content => Object.Find("Viewport/Content_OfSnapScroller")!;

    public LinearLayoutGroup Group => Content.GetComponent<LinearLayoutGroup>()!;

    /// <summary>0 at the first cell, 1 at the last, whatever the direction.</summary>
    public float Position
    {
        // A vertical view counts 1 at the top, where the first cell stands, so getter and setter
        // flip it: 0.25 here is 0.75 there.
        get => View.Vertical ? 1 - View.VerticalNormalizedPosition : View.HorizontalNormalizedPosition;
        set
        {
            if (View.Vertical) View.VerticalNormalizedPosition = 1 - value;
            else View.HorizontalNormalizedPosition = value;
        }
    }

    /// <summary>The live cells in the content's order, with the index each shows.</summary>
    public List<RecordingCell> LiveCells =>
        [.. Content.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<RecordingCell>()!)];

    public List<int> LiveIndices => [.. LiveCells.Select(c => c.Index)];

    public void Step(int frames = 1, float seconds = 0.02f) => Host.Step(frames, seconds);

    /// <summary>Steps frames and gives the position after each.</summary>
    public List<float> Positions(int frames, float seconds = 0.02f)
    {
        var list = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            Step(1, seconds);
            list.Add(Position);
        }
        return list;
    }

    public static Vector2 Centre => new(640, 360);

    /// <summary>
    /// Puts a fresh display in the global, so later code does not see this carousel's pointer
    /// state.
    /// </summary>
    public void Dispose()
    {
        Display.Current = new HeadlessDisplay();
        Host.Dispose();
    }

    /// <summary>
    /// Invariant culture keeps the decimal point: a comma from the machine's locale would split
    /// 721.5 into two JSON numbers.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// bool.ToString gives True, which JSON does not accept.
    /// </summary>
    private static string B(bool v) => v ? "true" : "false";
}
