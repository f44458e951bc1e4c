/*
 * Scrolls a carousel to its middle cell at several frame rates, checks where it lands, then steps
 * ten more frames to catch leftover drift.
 */
namespace SnapScroller.Tests;

/// <summary>At high frame rates the glide's last steps are tiny; they must still be made, so the snap lands on the cell.</summary>
public class SnapScrollerSettlingTests
{
    public static TheoryData<int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, bool>();
        foreach (var rate in new[] { 30, 60, 144, 240 })
        {
            foreach (var count in new[] { 2, 5 })
            {
                foreach (var loop in new[] { false, true })
                    cases.Add(rate, count, loop);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scroll_settles_exactly_on_its_cell_and_stays_there(int framesPerSecond, int count, bool loop)
    {
        using var carousel = new Carousel(count, loop);
        var target = count / 2;
        // Position is a fraction of the gaps between cells: 5 cells give 2 / 4 = 0.5, and 2 cells
        // give 1 / 1 = 1. The float literal matters, as integer division would turn 0.5 into 0.
        var cell = target / (count - 1f);
        var frame = 1f / framesPerSecond;

        carousel.Scroller.ScrollToIndex(target);
        // Step count scales with the rate, so each case simulates four seconds: 120 steps at 30,
        // 960 at 240.
        carousel.Step(4 * framesPerSecond, frame);

        Assert.Equal(cell, carousel.Position, 1e-6f);
        Assert.Equal(target, carousel.Scroller.GetNowSelectedIndex());
        var content = carousel.Content.RectangleTransform!;
        var resting = content.AnchoredPosition;
        for (var i = 0; i < 10; i++)
        {
            carousel.Step(1, frame);
            // No tolerance is passed here, so creep too small to fail the 1e-6 position check can
            // still show.
            Assert.Equal(resting, content.AnchoredPosition);
        }
    }
}
