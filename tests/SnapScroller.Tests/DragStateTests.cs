/*
 * Checks with a simulated pointer that IsDrag holds from press to release while IsDragging reports
 * a real drag, with a Step after each pointer change so the host can process it before the flags
 * are read.
 */
using System.Numerics;

namespace SnapScroller.Tests;

public class DragStateTests
{
    [Fact]
    public void A_press_without_a_drag_holds_the_view_until_the_release()
    {
        using var carousel = new Carousel(5);

        carousel.Screen.Press(Carousel.Centre);
        carousel.Step();
        Assert.True(carousel.View.IsDrag);

        carousel.Screen.Release();
        carousel.Step();
        Assert.False(carousel.View.IsDrag);
    }

    [Fact]
    public void A_drag_holds_the_view_from_the_press_and_the_release_clears_it()
    {
        using var carousel = new Carousel(5);

        carousel.Screen.Press(Carousel.Centre);
        carousel.Step();
        // Thirty units from the press point is enough to count as a drag.
        carousel.Screen.MoveTo(Carousel.Centre - new Vector2(30, 0));
        carousel.Step();
        Assert.True(carousel.View.IsDragging);
        Assert.True(carousel.View.IsDrag);

        carousel.Screen.Release();
        carousel.Step();
        Assert.False(carousel.View.IsDrag);
        Assert.False(carousel.View.IsDragging);
    }
}
