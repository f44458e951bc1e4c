/*
 * Checks how the position moves over time: glides, arrival, loop wrapping, jumps, drags and the
 * selections they raise. What remains of a glide shrinks by a factor of 0.8 a frame until the view
 * snaps onto the cell. Tests give a command or a pointer action, then step frames; 80 are enough
 * to settle. Events holds the indices reported since it was last cleared.
 */
using System.Numerics;

namespace SnapScroller.Tests;

/// <summary>Five items (cells 0.25 apart), moveSpeed 10 and frames of 0.02 s: each glide step covers a fifth of the way.</summary>
public class SnapScrollerMotionTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// After n steps 0.5 x 0.8^n remains. Step 7 leaves 0.1049, inside cell 2's window of 0.125, so
    /// frame 8 registers the arrival without a move and frame 9 glides on.
    /// </summary>
    [Fact]
    public void ScrollToIndex_glides_arrives_in_the_eighth_frame_and_settles_exactly_in_the_41st()
    {
        using var carousel = new Carousel(5);

        carousel.Scroller.ScrollToIndex(2);
        var positions = carousel.Positions(41);

        float[] glide = [0.1f, 0.18f, 0.244f, 0.2952f, 0.33616f, 0.368928f, 0.3951424f, 0.3951424f];
        for (var i = 0; i < glide.Length; i++) Assert.Equal(glide[i], positions[i], Tolerance);
        Assert.Equal(0.3951424f + 0.1048576f * 0.2f, positions[8], Tolerance);
        // After 39 steps about 0.00008 remains. One more plain step would leave 0.00007, so the
        // exact 0.5 in the next frame comes from a snap.
        Assert.InRange(0.5f - positions[39], 0.00005f, 0.0001f);
        Assert.Equal(0.5f, positions[40], 1e-6f);
        // Index 1 is reported too, as the view passes 0.125 on its way.
        Assert.Equal([1, 2], carousel.Events);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_target_outside_the_list_ends_the_scroll_without_a_move(int target)
    {
        using var carousel = new Carousel(5);

        carousel.Scroller.ScrollToIndex(target);

        Assert.All(carousel.Positions(20), p => Assert.Equal(0f, p));
    }

    /// <summary>
    /// At 1.2 the view already counts as arrived at cell 4, so the first frame leaves it in place;
    /// the glide back to 1 starts in the second.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 4)]
    [InlineData(-0.2f, 0)]
    public void The_end_cells_windows_are_open_beyond_the_ends(float position, int target)
    {
        using var carousel = new Carousel(5);
        carousel.Position = position;
        var content = carousel.Content.RectangleTransform!;
        var resting = content.AnchoredPosition.X;

        carousel.Scroller.ScrollToIndex(target);
        carousel.Step();
        Assert.Equal(resting, content.AnchoredPosition.X);

        carousel.Step();
        Assert.NotEqual(resting, content.AnchoredPosition.X);
        carousel.Step(80);
        Assert.Equal(target * 0.25f, carousel.Position, 1e-4f);
    }

    [Fact]
    public void Looping_forward_past_the_last_item_wraps_the_target_and_settles_on_the_first()
    {
        using var carousel = new Carousel(5, loop: true);
        carousel.Scroller.JumpToRight();
        carousel.Step(80);
        carousel.Events.Clear();

        carousel.Scroller.ScrollToIndex(5);
        var positions = carousel.Positions(80);

        // Target 5 lies at 1.25. Past 1.125 the view is set back by a turn of 1.25 and the target
        // moves to 0, so the glide keeps its direction. The upper bound below allows one step
        // taken from 1.125, a fifth of the 0.125 left.
        var wrap = positions.FindIndex(p => p < 0.5f);
        Assert.InRange(positions[wrap], -0.125f, 0f);
        Assert.All(positions[..wrap], p => Assert.InRange(p, 1f, 1.125f + 0.125f * 0.2f));
        Assert.All(positions[wrap..], p => Assert.InRange(p, positions[wrap], 0f));
        Assert.Equal(0f, positions[^1]);
        // Raw index 5 already selects item 0, so the wrap reports nothing new.
        Assert.Equal([0], carousel.Events);
    }

    [Fact]
    public void Looping_backward_past_the_first_item_settles_on_the_last()
    {
        using var carousel = new Carousel(5, loop: true);

        carousel.Scroller.ScrollToIndex(-1);
        var positions = carousel.Positions(80);

        // Target -1 lies at -0.25, and a turn of 1.25 added to it gives 1, the place of cell 4.
        var wrap = positions.FindIndex(p => p > 0.5f);
        Assert.InRange(positions[wrap], 1f, 1.125f);
        Assert.All(positions[wrap..], p => Assert.InRange(p, 1f, positions[wrap]));
        Assert.Equal(1f, positions[^1], 1e-6f);
        Assert.Equal([4], carousel.Events);
    }

    [Theory]
    [InlineData(1.13f, -0.12f)]
    [InlineData(-0.13f, 1.12f)]
    public void Without_a_scroll_command_the_loop_wraps_the_same_way(float position, float wrapped)
    {
        using var carousel = new Carousel(5, loop: true, moveSpeed: 0);
        carousel.Position = position;

        carousel.Step();

        Assert.Equal(wrapped, carousel.Position, Tolerance);
    }

    [Fact]
    public void JumpToBottom_during_a_scroll_to_the_first_item_moves_at_once_and_the_scroll_goes_on()
    {
        using var carousel = new Carousel(5);
        carousel.Scroller.JumpToRight();
        carousel.Step(80);

        carousel.Scroller.ScrollToIndex(0);
        carousel.Step(3);
        // The jump takes effect without a step but leaves the scroll target at 0, so the next
        // frame glides from 1 to 0.8.
        carousel.Scroller.JumpToBottom();
        Assert.Equal(1f, carousel.Position, Tolerance);

        var positions = carousel.Positions(1);
        Assert.Equal(0.8f, positions[0], Tolerance);
        carousel.Step(80);
        Assert.Equal(0f, carousel.Position);
    }

    [Fact]
    public void Dragging_past_the_end_reports_the_last_index_again_on_the_way_out_and_back()
    {
        using var carousel = new Carousel(5);
        carousel.Scroller.JumpToRight();
        carousel.Step(80);
        carousel.Events.Clear();

        carousel.Screen.Press(Carousel.Centre);
        carousel.Step();
        carousel.Screen.MoveTo(Carousel.Centre - new Vector2(10, 0));
        carousel.Step();
        // The content is 1320 long in a view of 720, so 100 units of pointer travel are 100 / 600,
        // about 0.17, and reach raw index 5. It is clamped to 4 but differs from the raw 4 before
        // it, so 4 is reported, and again on the way back.
        carousel.Screen.MoveTo(Carousel.Centre - new Vector2(110, 0));
        carousel.Step();
        Assert.True(carousel.Position > 1.125f);
        carousel.Screen.MoveTo(Carousel.Centre - new Vector2(10, 0));
        carousel.Step();
        carousel.Screen.Release();
        carousel.Step();

        Assert.Equal([4, 4], carousel.Events);
    }

    [Fact]
    public void Holding_the_view_cancels_a_scroll_command()
    {
        using var carousel = new Carousel(5);
        carousel.Screen.Press(Carousel.Centre);
        carousel.Step();

        // Given while the pointer holds the view, the command is dropped, not postponed: 50 frames
        // after the release bring no move.
        carousel.Scroller.ScrollToIndex(3);
        carousel.Step(5);
        carousel.Screen.Release();
        carousel.Step(50);

        Assert.Equal(0f, carousel.Position);
        Assert.Empty(carousel.Events);
    }

    [Fact]
    public void One_item_never_raises_a_selection()
    {
        using var carousel = new Carousel(1);

        carousel.Screen.Press(Carousel.Centre);
        carousel.Step();
        // Drags to either side keep the selected index at 0, so there is no change to report.
        foreach (var x in new[] { 10f, 300f, -300f, 0f })
        {
            carousel.Screen.MoveTo(Carousel.Centre - new Vector2(x, 0));
            carousel.Step();
        }
        carousel.Screen.Release();
        carousel.Step(10);

        Assert.Empty(carousel.Events);
        Assert.Equal(0, carousel.Scroller.GetNowSelectedIndex());
    }

    [Fact]
    public void The_selection_readers_follow_the_centred_cell()
    {
        using var carousel = new Carousel(5, loop: true);
        Assert.Equal("item0", ((Item)carousel.Scroller.GetNowSelectedData()!).Name);

        // This is raw index -1, which a turn carries to 1; both select item 4.
        carousel.Position = -0.25f;
        carousel.Step();

        Assert.Equal(4, carousel.Scroller.GetNowSelectedIndex());
        Assert.Equal("item4", ((Item)carousel.Scroller.GetNowSelectedData()!).Name);
    }

    [Fact]
    public void Without_a_list_nothing_moves_and_a_command_waits_for_two_items()
    {
        using var carousel = new Carousel(null);

        // There is no list yet, so the command stays pending through these frames and is carried
        // out after the refresh below.
        carousel.Scroller.ScrollToIndex(1);
        carousel.Step(5);
        Assert.Null(carousel.Scroller.GetNowSelectedData());
        Assert.Equal(0, carousel.Scroller.GetNowSelectedIndex());

        carousel.Scroller.SetManager(Item.List(5));
        carousel.Scroller.RefreshData();
        carousel.Step(80);

        Assert.Equal(0.25f, carousel.Position, 1e-6f);
    }
}
