namespace Kesto.UI;

/// <summary>
/// The UI's share of each frame: canvases fitted to the display and pointer events sent at the first
/// canvas update; layout once, at the first request after the updates (scroll views ask for it before
/// they move, the canvases at the end of the frame, hosts before they draw), and again at the next request
/// when something was destroyed since, so that what is drawn is laid out without it.
/// </summary>
public static class UiFrame
{
    private static int _updatedFrame = -1;
    private static int _laidOutFrame = -1;
    private static int _laidOutDestroyCount;

    static UiFrame() => Engine.AddReset(Reset);

    /// <summary>Fits the canvases and sends this frame's pointer events; runs once per frame.</summary>
    public static void Update()
    {
        var frame = Time.FrameCount;
        if (frame == _updatedFrame) return;
        _updatedFrame = frame;
        foreach (var canvas in Canvas.InDrawOrder) canvas.FitToDisplay();
        var display = Display.Current;
        while (display.TryTakePointerChange(out var change)) PointerEvents.Process(change);
        PointerEvents.Process(display.Pointer);
    }

    /// <summary>Lays out every canvas unless that already happened in this frame with nothing destroyed since.</summary>
    public static void EnsureLayout()
    {
        var frame = Time.FrameCount;
        var destroyCount = Engine.DestroyCount;
        if (frame == _laidOutFrame && destroyCount == _laidOutDestroyCount) return;
        _laidOutFrame = frame;
        _laidOutDestroyCount = destroyCount;
        var canvases = Canvas.InDrawOrder;
        for (var i = 0; i < canvases.Count; i++) LayoutPass.Run(canvases[i].SceneObject);
    }

    /// <summary>Lays out every canvas now, also when it already happened in this frame.</summary>
    public static void ForceLayout()
    {
        _laidOutFrame = -1;
        EnsureLayout();
    }

    /// <summary>Fills <paramref name="list"/> with what the canvases show, bottom first.</summary>
    public static void BuildDrawList(DrawList list) => DrawTraversal.Build(list);

    /// <summary>The top-most raycast target under a display point, or null.</summary>
    public static Graphic? Raycast(System.Numerics.Vector2 point) => HitTest.TopMost(point);

    /// <summary>After an engine reset the frame count starts again and the pointer's targets are gone.</summary>
    internal static void Reset()
    {
        _updatedFrame = -1;
        _laidOutFrame = -1;
        _laidOutDestroyCount = 0;
        PointerEvents.Reset();
    }
}
