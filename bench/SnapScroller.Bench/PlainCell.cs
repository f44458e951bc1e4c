using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Bench;

/// <summary>A cell that only reads its item, as a real cell would before drawing it.</summary>
public sealed class PlainCell : SnapScrollerCell
{
    public ISnapScrollerData? Shown { get; private set; }

    public override void OnSetData() => Shown = GetData;
}
