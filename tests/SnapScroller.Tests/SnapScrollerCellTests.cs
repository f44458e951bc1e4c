/*
 * Checks what a cell does with the data and sizes it is given, mostly on a bare cell without a
 * scroller. MakeCell builds the cell and, unless told not to, a child as its resize target.
 * RecordingCell exposes the inherited state and logs each OnSetData call to a static list, which a
 * test must clear before it counts.
 */
using System.Numerics;
using Kesto;
using NQ.UI.SnapScrollerPlugin;

namespace SnapScroller.Tests;

public class SnapScrollerCellTests
{
    /// <summary>
    /// The child is 10 x 10 and the cell 80 x 40, so a test can tell which of the two was resized.
    /// </summary>
    private static RecordingCell MakeCell(bool withResizeTarget = true)
    {
        var obj = new SceneObject("Cell");
        obj.AddComponent<RectangleTransform>().SizeDelta = new Vector2(80, 40);
        var cell = obj.AddComponent<RecordingCell>();
        if (withResizeTarget)
        {
            var inner = new SceneObject("Inner", obj);
            inner.AddComponent<RectangleTransform>().SizeDelta = new Vector2(10, 10);
            // The field is not public, so reflection sets it by name; after a rename GetField
            // would return null and this line would throw.
            typeof(SnapScrollerCell).GetField("resizeTransform", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .SetValue(cell, inner.RectangleTransform);
        }
        return cell;
    }

    [Fact]
    public void SetData_without_list_or_carousel_keeps_the_previous_ones()
    {
        using var host = new HeadlessHost();
        RecordingCell.Calls.Clear();
        var cell = MakeCell();
        var manager = Item.List(3);
        cell.SetData(1, manager, null);

        // Null arguments replace nothing, but the index is still taken and OnSetData still runs.
        // Index 5 in the kept list of three reads item 5 mod 3 = 2.
        cell.SetData(5, null, null);

        Assert.Same(manager, cell.Manager);
        Assert.Equal(5, cell.Index);
        Assert.Equal([1, 5], RecordingCell.Calls.Select(c => c.Index));
        Assert.Equal("item2", ((Item)cell.Data!).Name);
    }

    [Fact]
    public void A_negative_index_reads_the_wrapped_item_and_no_list_reads_none()
    {
        using var host = new HeadlessHost();
        var cell = MakeCell();

        cell.SetData(-1, null, null);
        Assert.Null(cell.Data);

        cell.SetData(-1, Item.List(3), null);
        Assert.Equal("item2", ((Item)cell.Data!).Name);
    }

    [Fact]
    public void Resizing_acts_on_the_resize_target_with_a_flat_scale()
    {
        using var host = new HeadlessHost();
        var cell = MakeCell();

        cell.ResizeTransformWidthHeight(new Vector2(30, 20));
        cell.ResizeTransformLocalScale(new Vector2(0.5f, 2));

        Assert.Equal(new Vector2(30, 20), cell.GetResizeRectTransformSize);
        Assert.Equal(new Vector2(0.5f, 2), cell.GetResizeRectTransformLocalScale);
        Assert.Equal(new Vector3(0.5f, 2, 0), cell.SceneObject.Find("Inner")!.Transform.LocalScale);
        Assert.Equal(new Vector2(80, 40), cell.GetRectTransformSize);
    }

    [Fact]
    public void Resizing_without_a_resize_target_fails_clearly()
    {
        using var host = new HeadlessHost();
        var cell = MakeCell(withResizeTarget: false);

        var e = Assert.Throws<InvalidOperationException>(() => cell.ResizeTransformWidthHeight(1, 1));
        Assert.Contains("resizeTransform", e.Message);
    }

    [Fact]
    public void A_destroyed_carousel_counts_as_not_given()
    {
        using var carousel = new Carousel(3);
        var cell = MakeCell();
        cell.SetData(0, null, carousel.Scroller);
        var other = new Carousel(3);
        other.Dispose();

        // The reference is not null, yet its object went with the host, so the cell has to test
        // for destruction, not just for null, to keep the first scroller.
        cell.SetData(1, null, other.Scroller);

        Assert.Same(carousel.Scroller, cell.Scroller);
    }
}
