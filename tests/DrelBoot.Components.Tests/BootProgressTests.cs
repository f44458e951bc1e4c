/*
 * Checks the progress bar both when set directly and when sliding over time, by stepping a
 * headless engine with fixed frame times. A slide is linear, so each expected value is start +
 * (end - start) * elapsed / duration. The arguments of a slide are start, end and duration in
 * seconds, and its first change comes with the next engine step.
 */
using System.Numerics;
using Kesto;
using Kesto.UI;

namespace DrelBoot.Components.Tests;

public class BootProgressTests
{
    /// <summary>
    /// The bar is 400 wide, and the mask starts at width 0, anchored on the left. A value therefore
    /// maps to value * 400 for both mask width and icon position.
    /// </summary>
    private const string Bar = """
        { "name": "Bar", "rect": { "size": [400, 20] }, "components": [
            { "type": "DrelBoot.BootProgress", "fields": {
              "percentage": { "ref": "text" }, "maskRectTransform": { "ref": "mask" },
              "innerRectTransform": { "ref": "inner" }, "iconRectTransform": { "ref": "icon" } } } ],
          "children": [
            { "name": "Mask", "id": "mask", "rect": { "anchor": [0, 0.5], "pivot": [0, 0.5], "size": [0, 20] },
              "children": [ { "name": "Inner", "id": "inner", "rect": { "anchor": [0, 0.5], "pivot": [0, 0.5], "size": [400, 20] } } ] },
            { "name": "Icon", "id": "icon", "rect": { "anchor": [0, 0.5], "position": [0, 7], "size": [40, 40] } },
            { "name": "Text", "id": "text", "rect": { "size": [200, 40] }, "components": [ { "type": "Kesto.UI.TextMeshLabel" } ] } ] }
        """;

    [Theory]
    [InlineData(1.5f, "100.00%")]
    [InlineData(1f, "100.00%")]
    [InlineData(0.5f, "50.00%")]
    [InlineData(0.618f, "61.80%")]
    [InlineData(0f, "0.00%")]
    public void SetValue_shows_text_mask_width_and_icon_place(float value, string text)
    {
        // Values above 1 count as 1: 1.5 gives 400, while 0.618 gives 247.2.
        var width = Math.Min(value, 1f) * 400f;
        using var host = new HeadlessHost();
        SceneFixture.Load(Bar);
        var bar = SceneFixture.Get<BootProgress>("Bar");

        bar.SetValue(value);

        Assert.Equal(text, SceneFixture.Get<TextMeshLabel>("Bar/Text").Text);
        // The height of 20 and the icon's offset of 7 come from the scene and must survive; only
        // the horizontal part follows the value.
        Assert.Equal(new Vector2(width, 20), SceneFixture.Object("Bar/Mask").RectangleTransform!.SizeDelta);
        Assert.Equal(new Vector2(width, 7), SceneFixture.Object("Bar/Icon").RectangleTransform!.AnchoredPosition);
        Assert.Equal(Math.Min(value, 1f), bar.Value);
    }

    [Fact]
    public void A_new_slide_takes_over_from_the_value_shown()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load(Bar);
        var bar = SceneFixture.Get<BootProgress>("Bar");

        bar.SimulatedSliding(0, 0.7f, 2.5f);
        Assert.Equal(0f, bar.Value);
        // One second of 2.5: 0.7 * 0.4 = 0.28.
        host.Step(8, 0.125f);
        Assert.Equal(0.28f, bar.Value, 6);

        bar.SimulatedSliding(bar.Value, 1, 0.5f);
        // 0.375 s of 0.5 s: 0.28 + 0.72 * 0.75 = 0.82.
        host.Step(3, 0.125f);
        Assert.Equal(0.82f, bar.Value, 6);
        host.Step(1, 0.125f);
        Assert.Equal(1f, bar.Value);
        Assert.Equal("100.00%", SceneFixture.Get<TextMeshLabel>("Bar/Text").Text);

        // Two more seconds go past the point where the first slide would have ended, so if it were
        // still running it would pull the bar back towards 0.7.
        host.Step(100, 0.02f);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void Nothing_is_shown_before_the_first_update_then_the_bar_jumps_to_the_start()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load(Bar);
        var bar = SceneFixture.Get<BootProgress>("Bar");
        // A value unlike the slide's start shows whether starting a slide alone already changes
        // the bar.
        bar.SetValue(0.9f);

        bar.SimulatedSliding(0.2f, 0.4f, 1f);
        Assert.Equal(0.9f, bar.Value);

        // A quarter of the way from 0.2 to 0.4 is 0.25; the old 0.9 plays no part.
        host.Step(1, 0.25f);
        Assert.Equal(0.25f, bar.Value, 6);
    }

    [Fact]
    public void A_stopped_or_destroyed_bar_keeps_the_value_shown_last()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load(Bar);
        var bar = SceneFixture.Get<BootProgress>("Bar");
        // Stopping with no slide running must not throw or hinder the next slide.
        bar.StopSimulatedSliding();

        bar.SimulatedSliding(0, 1, 1);
        host.Step(10, 0.05f);
        bar.StopSimulatedSliding();
        // Without the stop these 0.5 s would bring the bar to 1.
        host.Step(10, 0.05f);
        Assert.Equal(0.5f, bar.Value, 5);

        bar.SimulatedSliding(bar.Value, 1, 1);
        // Two frames reach 0.55, and the one after the destroy call still updates: 0.5 + 0.5 *
        // 0.15 = 0.575. The label is read because the component itself is gone by then.
        host.Step(2, 0.05f);
        Engine.Destroy(bar); // at the end of the next frame, after that frame's update of the slide
        host.Step(10, 0.05f);
        Assert.Equal("57.50%", SceneFixture.Get<TextMeshLabel>("Bar/Text").Text);
    }

    [Fact]
    public void A_value_set_during_a_slide_is_overwritten_at_its_next_update()
    {
        using var host = new HeadlessHost();
        SceneFixture.Load(Bar);
        var bar = SceneFixture.Get<BootProgress>("Bar");
        bar.SimulatedSliding(0, 1, 1);
        host.Step(2, 0.1f);

        bar.SetValue(0.05f);
        // The slide goes by its elapsed time: 0.3 s gives 0.3. Adding to the value just set would
        // give 0.15.
        host.Step(1, 0.1f);

        Assert.Equal(0.3f, bar.Value, 5);
    }
}
