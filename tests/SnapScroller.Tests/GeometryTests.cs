/*
 * Pins down the snap scroller's arithmetic without a scene or host. Positions are normalised: 0
 * centres the first cell and 1 the last, so five items stand 0.25 apart. ScrollLength feeds
 * HalfWindow, which with a position gives LiveRange, and such a range determines the Pads. The
 * other cases cover rounding, arrival, looping, selection and focus.
 */
using NQ.UI.SnapScrollerPlugin;
using G = NQ.UI.SnapScrollerPlugin.SnapScrollerGeometry;

namespace SnapScroller.Tests;

/// <summary>Five items, focused cells 120 and others 100 long, spacing 50, unless a case says otherwise.</summary>
public class GeometryTests
{
    private const float Focus = 120, Other = 100, Spacing = 50;

    /// <summary>
    /// The length is 120/2 + 3 x 100 + 100/2 + 4 x 50 = 610, and a loop adds one more step of 150.
    /// The half window is (720 + 120) / 2 = 420 over that length.
    /// </summary>
    [Theory]
    [InlineData(false, 610f, 0.6885246f)]
    [InlineData(true, 760f, 0.5526316f)]
    public void Scroll_length_and_half_window_of_five_items(bool loop, float length, float half)
    {
        var l = G.ScrollLength(5, loop, Focus, Other, Spacing);

        Assert.Equal(length, l);
        Assert.Equal(half, G.HalfWindow(Focus, 720, l), 6);
    }

    /// <summary>
    /// The ends are position minus and plus the half window, divided by 0.25 and rounded: at 0
    /// without a loop, 0.6885 / 0.25 = 2.75 gives 3. Without a loop the start stops at 0 and the
    /// end at 4, but -2 still gives an end of -5, an empty range.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0, 3)]
    [InlineData(false, 0.25f, 0, 4)]
    [InlineData(false, 0.5f, 0, 4)]
    [InlineData(false, 1f, 1, 4)]
    [InlineData(false, -2f, 0, -5)]
    [InlineData(true, 0f, -2, 2)]
    [InlineData(true, 1f, 2, 6)]
    public void Live_range_of_five_items_in_a_720_view(bool loop, float position, int start, int end)
    {
        var half = G.HalfWindow(Focus, 720, G.ScrollLength(5, loop, Focus, Other, Spacing));

        Assert.Equal((start, end), G.LiveRange(position, half, 5, loop));
    }

    [Fact]
    public void One_item_has_no_length_and_one_live_cell_in_full_focus()
    {
        Assert.Equal(1f, G.CellDistance(1));
        Assert.Equal(0f, G.ScrollLength(1, false, Focus, Other, Spacing));
        Assert.Equal(0f, G.HalfWindow(Focus, 720, 0));
        Assert.Equal((0, 0), G.LiveRange(0, 0, 1, false));
        Assert.Equal(0f, G.FocusDistance(0, 0.3f, 1, false));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void Without_a_list_or_items_the_range_starts_at_minus_one(int count)
    {
        Assert.Equal((-1, 0), G.LiveRange(0, 0, count, false));
    }

    /// <summary>
    /// Each pad is (view - 120) / 2, plus 150 per cell left out or minus 150 per cell beyond the
    /// end. A view of 721 gives 300.5: the leading pad is cut to 300 and the lost 0.5 joins the
    /// trailing one, 150 + 300.5 + 0.5 = 451.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 720f, 300, 600)]
    [InlineData(1, 4, 720f, 450, 300)]
    [InlineData(-2, 1, 720f, 0, 750)]
    [InlineData(2, 6, 720f, 600, 0)]
    [InlineData(0, 3, 721f, 300, 451)]
    [InlineData(0, 4, 721.75f, 300, 301)]
    public void Pads_hold_the_room_of_the_cells_outside_the_range(int start, int end, float view, int leading, int trailing)
    {
        Assert.Equal((leading, trailing), G.Pads(start, end, 5, Focus, Other, Spacing, view));
    }

    [Fact]
    public void Negative_pads_are_cut_toward_zero()
    {
        Assert.Equal((-149, 150), G.Pads(-3, 5, 5, Focus, Other, Spacing, 721));
        // Both pads start as 300.5 - 450 = -149.5. The leading one is cut to -149, and its
        // leftover -0.5 brings the trailing one to -150.
        Assert.Equal((-149, -150), G.Pads(-3, 7, 5, Focus, Other, Spacing, 721));
    }

    [Theory]
    [InlineData(0.125f, 0)]
    [InlineData(0.375f, 2)]
    [InlineData(0.625f, 2)]
    [InlineData(-0.125f, 0)]
    [InlineData(-0.375f, -2)]
    [InlineData(0.3f, 1)]
    public void Position_to_index_rounds_half_steps_to_the_even_index(float position, int index)
    {
        Assert.Equal(index, G.PositionToIndex(position, 0.25f));
    }

    /// <summary>
    /// Cell 2 stands at 0.5 and its window reaches half a step, 0.125, to each side, with 0.625
    /// still inside. The first and last cells have no outer limit, so 1.2 counts as arrived at 4.
    /// </summary>
    [Theory]
    [InlineData(0.3951424f, 2, true)]
    [InlineData(0.368928f, 2, false)]
    [InlineData(0.625f, 2, true)]
    [InlineData(0.6250001f, 2, false)]
    [InlineData(1.2f, 4, true)]
    [InlineData(-0.2f, 0, true)]
    [InlineData(0.2f, 0, false)]
    [InlineData(0.5f, 5, false)]
    [InlineData(0.5f, -1, false)]
    public void Arrival_window_of_a_cell(float position, int target, bool inside)
    {
        Assert.Equal(inside, G.IsPositionInIndex(position, target, 5));
    }

    [Fact]
    public void Arrival_needs_a_list()
    {
        Assert.False(G.IsPositionInIndex(0, 0, -1));
    }

    /// <summary>
    /// A turn is 5 x 0.25 = 1.25, so 1.13 becomes -0.12. The limits lie half a step beyond the end
    /// cells and do not wrap themselves; null means no wrap.
    /// </summary>
    [Theory]
    [InlineData(1.13f, -0.12f)]
    [InlineData(-0.13f, 1.12f)]
    [InlineData(1.125f, null)]
    [InlineData(-0.125f, null)]
    public void Loop_wrap_carries_the_position_round_one_turn(float position, float? wrapped)
    {
        var result = G.WrapPosition(position, 5);

        Assert.Equal(wrapped.HasValue, result.HasValue);
        if (wrapped is { } w) Assert.Equal(w, result!.Value, 6);
    }

    [Theory]
    [InlineData(7, 5, true, 2)]
    [InlineData(7, 5, false, 4)]
    [InlineData(-1, 5, true, 4)]
    [InlineData(-1, 5, false, 0)]
    [InlineData(3, 1, true, 0)]
    [InlineData(3, -1, false, 0)]
    public void Selected_index_is_wrapped_in_loop_mode_and_clamped_otherwise(int raw, int count, bool loop, int selected)
    {
        Assert.Equal(selected, G.SelectedIndex(raw, count, loop));
    }

    [Theory]
    [InlineData(10f, 0.02f, 0.2f)]
    [InlineData(10f, 0.5f, 1f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(-5f, 0.02f, 0f)]
    public void Lerp_speed_is_clamped_to_one_step(float speed, float frame, float factor)
    {
        Assert.Equal(factor, G.LerpSpeed(speed, frame), 6);
    }

    /// <summary>
    /// The result is the distance from cell 2 in steps, capped at 1: 0.1 / 0.25 = 0.4. At 0.50002
    /// it would be 0.00008, which snaps to 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.50002f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.74998f, 1f)]
    [InlineData(1f, 1f)]
    public void Focus_distance_snaps_near_whole_cells(float position, float t)
    {
        Assert.Equal(t, G.FocusDistance(2, position, 5, false), 5);
    }
}
