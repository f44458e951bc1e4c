/*
 * Checks how the list maps an index of either sign onto its items, for reading and for removal,
 * and how it treats emptiness and null items.
 */
using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Tests;

public class SnapScrollerManagerTests
{
    /// <summary>
    /// Wrapping amounts to a remainder made positive: -4 leaves -1, which becomes 2. int.MinValue
    /// leaves -2, so 1; negating it first would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "item0")]
    [InlineData(2, "item2")]
    [InlineData(3, "item0")]
    [InlineData(7, "item1")]
    [InlineData(-1, "item2")]
    [InlineData(-3, "item0")]
    [InlineData(-4, "item2")]
    [InlineData(int.MinValue, "item1")]
    [InlineData(int.MaxValue, "item1")]
    public void Any_index_is_wrapped_into_the_list(int index, string expected)
    {
        var manager = Item.List(3);

        Assert.Equal(expected, ((Item)manager.TryGetData(index)!).Name);
    }

    [Theory]
    [InlineData(-1, new[] { "item0", "item1" })]
    [InlineData(3, new[] { "item1", "item2" })]
    [InlineData(1, new[] { "item0", "item2" })]
    public void RemoveDataAt_removes_the_item_at_the_wrapped_index(int index, string[] left)
    {
        var manager = Item.List(3);

        manager.RemoveDataAt(index);

        Assert.Equal(left, Enumerable.Range(0, manager.DataCount).Select(i => ((Item)manager.TryGetData(i)!).Name));
    }

    [Fact]
    public void An_empty_list_gives_none_and_removes_nothing()
    {
        // A remainder by a count of 0 would throw, so both calls must stop before they wrap the
        // index.
        var manager = new SnapScrollerManager();

        manager.RemoveDataAt(0);

        Assert.Null(manager.TryGetData(0));
        Assert.Equal(0, manager.DataCount);
    }

    [Fact]
    public void None_is_stored_like_any_item_and_ClearData_empties_the_list()
    {
        var manager = Item.List(1);
        manager.AddData(null);

        Assert.Equal(2, manager.DataCount);
        // Null is the stored item here, not a miss: index 1 is within the count of 2.
        Assert.Null(manager.TryGetData(1));

        manager.ClearData();
        Assert.Equal(0, manager.DataCount);
    }
}
