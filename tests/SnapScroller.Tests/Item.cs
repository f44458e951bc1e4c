using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Tests;

/// <summary>A named item, so tests can see which one a lookup gave.</summary>
public sealed record Item(string Name) : ISnapScrollerData
{
    public static SnapScrollerManager List(int count)
    {
        var manager = new SnapScrollerManager();
        for (var i = 0; i < count; i++) manager.AddData(new Item("item" + i));
        return manager;
    }
}
