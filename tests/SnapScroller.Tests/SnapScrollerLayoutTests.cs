/*
 * Checks what a running scroller builds in the scene: which cells are live, what they show, the
 * pads that stand in for the rest, and how cells move between content and pool. Tests set Position
 * or change the list, then step a frame or call RefreshData, and read the result through Carousel.
 * Expected pads follow from a step of 150 (cell plus spacing) and an end pad of (720 - 120) / 2 =
 * 300.
 */
using System.Numerics;
using Kesto;

namespace SnapScroller.Tests;

/// <summary>Five items, focused cells 120 and others 100 long, spacing 50, a 720 viewport, unless said.</summary>
public class SnapScrollerLayoutTests
{
    [Fact]
    public void Set_up_replaces_the_scenes_content_and_parks_cells_in_an_inactive_pool()
    {
        using var carousel = new Carousel(null);

        Assert.False(carousel.Object.Find("Viewport/Old content")!.ActiveSelf);
        Assert.Same(carousel.Content.RectangleTransform, carousel.View.Content);
        Assert.False(carousel.Object.Find("Cell Pool")!.ActiveSelf);
        Assert.False(carousel.Object.Find("Template")!.ActiveSelf);
        Assert.Equal(new Vector3(3939, 39393, 0), carousel.Object.Find("Template")!.Transform.LocalPosition);
        Assert.Empty(carousel.LiveCells);
    }

    /// <summary>
    /// At 0 without a loop, cell 4 is left to the trailing pad: 300 + 150 = 450. In a loop, two
    /// cells stand before the first and use up the leading pad: 300 - 2 x 150 = 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0, 3, 300, 450)]
    [InlineData(false, 1f, 1, 4, 450, 300)]
    [InlineData(true, 0f, -2, 2, 0, 600)]
    [InlineData(true, 1f, 2, 6, 600, 0)]
    public void Live_cells_and_pads_follow_the_position(bool loop, float position, int start, int end, int left, int right)
    {
        using var carousel = new Carousel(5, loop);

        carousel.Position = position;
        carousel.Host.Step();

        Assert.Equal(Enumerable.Range(start, end - start + 1), carousel.LiveIndices);
        Assert.Equal((left, right), (carousel.Group.Padding.Left, carousel.Group.Padding.Right));
        // The content keeps this length at each tested position, so swapping cells for pads does
        // not shift the scroll scale.
        Assert.Equal(720 + 4 * 150, carousel.Content.RectangleTransform!.SizeDelta.X);
    }

    [Fact]
    public void In_loop_mode_cells_beyond_the_ends_show_wrapped_items()
    {
        using var carousel = new Carousel(5, loop: true);

        // The live range at position 0 is -2 to 2, and -2 wraps to item 3.
        Assert.Equal(["item3", "item4", "item0", "item1", "item2"], carousel.LiveCells.Select(c => ((Item)c.Data!).Name));
    }

    [Fact]
    public void A_721_viewport_carries_the_cut_fraction_into_the_trailing_pad()
    {
        using var carousel = new Carousel(5, view: 721);

        Assert.Equal((300, 451), (carousel.Group.Padding.Left, carousel.Group.Padding.Right));
    }

    [Fact]
    public void One_item_shows_one_cell_in_full_focus()
    {
        using var carousel = new Carousel(1);

        var cell = Assert.Single(carousel.LiveCells);
        // The template is 150 x 150, so 120 shows that the cell was resized.
        Assert.Equal(new Vector2(120, 120), cell.GetResizeRectTransformSize);
    }

    [Fact]
    public void New_cells_get_their_index_before_they_are_activated_and_stand_in_index_order()
    {
        using var carousel = new Carousel(5);

        // These calls come from the Carousel constructor, which clears the list before set-up but
        // not after it.
        Assert.Equal([0, 1, 2, 3], RecordingCell.Calls.Select(c => c.Index));
        Assert.All(RecordingCell.Calls, c => Assert.False(c.WasActive));
        Assert.All(RecordingCell.Calls, c => Assert.Same(carousel.Scroller, c.Cell.Scroller));

        carousel.Position = 1;
        carousel.Host.Step();
        carousel.Position = 0;
        carousel.Host.Step();

        Assert.Equal([0, 1, 2, 3], carousel.LiveIndices);
        // The template carries a RecordingCell too, hence the 1 taken off. The trip to the end and
        // back reused parked cells and made no fifth.
        Assert.Equal(4, carousel.Object.GetComponentsInChildren<RecordingCell>(includeInactive: true).Count - 1);
    }

    [Fact]
    public void Without_items_every_cell_is_parked_and_parked_cells_come_back_oldest_first()
    {
        using var carousel = new Carousel(5);
        var first = carousel.LiveCells;

        carousel.Manager!.ClearData();
        carousel.Scroller.RefreshData();
        Assert.Empty(carousel.LiveCells);
        Assert.Equal(first, carousel.Object.Find("Cell Pool")!.Children.Select(c => c.GetComponent<RecordingCell>()));

        carousel.Manager.AddData(new Item("solo"));
        carousel.Scroller.RefreshData();
        Assert.Same(first[0], Assert.Single(carousel.LiveCells));

        // The refresh below parks first[0] behind first[1] to first[3], so it comes out last and
        // shows index 3.
        for (var i = 1; i < 5; i++) carousel.Manager.AddData(new Item("more" + i));
        RecordingCell.Calls.Clear();
        carousel.Scroller.RefreshData();

        Assert.Equal([first[1], first[2], first[3], first[0]], carousel.LiveCells);
        Assert.Equal([0, 1, 2, 3], RecordingCell.Calls.Select(c => c.Index));
    }

    [Fact]
    public void A_refresh_with_the_same_list_passes_every_live_cell_through_the_pool()
    {
        using var carousel = new Carousel(5);
        var before = carousel.LiveCells;
        RecordingCell.Calls.Clear();

        carousel.Scroller.RefreshData();

        Assert.Equal(before, RecordingCell.Calls.Select(c => c.Cell));
        // WasActive reads the cell's own flag, which stays set while the inactive pool hides the
        // cell; cells fresh from the template have it off.
        Assert.All(RecordingCell.Calls, c => Assert.True(c.WasActive));
    }

    /// <summary>
    /// At 0.125 the view is half-way between cells 0 and 1, so both get 0.8 + 0.2 x 0.5 = 0.9. With
    /// moveSpeed 0 no glide pulls the view to a whole cell.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.8f)]
    [InlineData(0.125f, 0.9f, 0.9f)]
    public void Scale_resizing_blends_the_scale_with_the_distance_from_the_centre(float position, float first, float second)
    {
        using var carousel = new Carousel(5, resize: "Scale", moveSpeed: 0);

        carousel.Position = position;
        carousel.Host.Step();

        var cells = carousel.LiveCells;
        Assert.Equal(new Vector3(first, first, 0), cells[0].Transform.LocalScale);
        Assert.Equal(second, cells[1].Transform.LocalScale.X, 5);
        Assert.Equal(0.8f, cells[3].Transform.LocalScale.X, 5);
    }

    [Fact]
    public void A_vertical_carousel_runs_from_the_top()
    {
        using var carousel = new Carousel(5, vertical: true);
        carousel.Step();

        Assert.Equal(1f, carousel.View.VerticalNormalizedPosition);
        Assert.Equal(new Vector2(0.5f, 1), carousel.Content.RectangleTransform!.Pivot);
        Assert.Equal((300, 450), (carousel.Group.Padding.Top, carousel.Group.Padding.Bottom));

        // The last item is at 0 on the view's own vertical scale.
        carousel.Scroller.JumpToBottom();
        Assert.Equal(0f, carousel.View.VerticalNormalizedPosition, 5);
    }

    [Fact]
    public void A_hundred_thousand_items_keep_a_window_of_live_cells()
    {
        using var carousel = new Carousel(100_000);

        // Cells are about 0.00001 apart, so 0.5 falls between two cells and 0.500005 almost on
        // one. The window reaches 420 / 150 = 2.8 cells each way, which makes 4 live cells at an
        // end and up to 7 in the middle.
        foreach (var position in new[] { 0f, 0.25f, 0.5f, 0.500005f, 0.99999f, 1f })
        {
            carousel.Position = position;
            carousel.Host.Step();
            Assert.InRange(carousel.LiveCells.Count, 4, 7);
        }
        Assert.InRange(carousel.Object.GetComponentsInChildren<RecordingCell>(includeInactive: true).Count - 1, 4, 8);
    }
}
