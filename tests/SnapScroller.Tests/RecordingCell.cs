using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Tests;

/// <summary>A cell that writes down every index it is given and whether its object was active then.</summary>
public sealed class RecordingCell : SnapScrollerCell
{
    public static List<(RecordingCell Cell, int Index, bool WasActive)> Calls { get; } = [];

    public int Index => cellIndex;

    public SnapScrollerManager? Manager => manager;

    public NQ.UI.SnapScrollerPlugin.SnapScroller? Scroller => scroller;

    public ISnapScrollerData? Data => GetData;

    public override void OnSetData() => Calls.Add((this, cellIndex, SceneObject.ActiveSelf));
}
