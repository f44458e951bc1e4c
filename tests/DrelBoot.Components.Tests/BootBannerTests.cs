/*
 * Checks the boot banner by loading a small scene, stepping a headless engine by exact frame
 * counts and comparing the shown texts, the selected index and the recorded change events. Each
 * test creates its host before loading the scene. The first frame fills the carousel and starts
 * the 5 s wait, which is why the frame counts begin with one extra frame.
 */
using Kesto;
using Kesto.UI;
using NQ.UI.SnapScrollerPlugin;

namespace DrelBoot.Components.Tests;

/// <summary>The banner on a carousel of three cells 600 wide in a 700 viewport; frames of 1/64 s, so 5 s are 320 frames.</summary>
public class BootBannerTests
{
    /// <summary>
    /// 1/64 has an exact binary form, so 320 frames add up to exactly 5 s and a step cannot slip by
    /// a frame through rounding.
    /// </summary>
    private const float Frame = 1f / 64;

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces of the JSON
    /// stay as they are.
    /// </summary>
    private static string Banner(bool loop) => $$"""
        { "name": "Canvas", "rect": {}, "components": [ { "type": "Kesto.UI.Canvas" } ], "children": [
          { "name": "Banner", "rect": { "size": [700, 120] }, "components": [
            { "type": "NQ.UI.SnapScrollerPlugin.ScrollRectWithDragState", "fields": { "vertical": false, "movementType": "Unrestricted", "inertia": false } },
            { "type": "NQ.UI.SnapScrollerPlugin.SnapScroller", "id": "scroller", "fields": {
              "snapScrollerCellTemplate": { "ref": "cell" }, "loop": {{(loop ? "true" : "false")}}, "spacing": 20, "onValueChanged": {} } },
            { "type": "DrelBoot.BootBanner", "fields": { "scroller": { "ref": "scroller" } } } ],
            "children": [
              { "name": "Cell", "id": "cell", "rect": { "size": [600, 100] }, "components": [ { "type": "DrelBoot.BootBannerItem", "fields": { "label": { "ref": "label" } } } ],
                "children": [ { "name": "Label", "id": "label", "rect": {}, "components": [ { "type": "Kesto.UI.TextMeshLabel", "fields": { "text": "template" } } ] } ] } ] } ] }
        """;

    /// <summary>
    /// Listens before the first frame, so the list holds each index reported from the start.
    /// Comparing the whole list also catches repeated or surplus events.
    /// </summary>
    private static (SnapScroller Scroller, List<int> Events) Load(bool loop)
    {
        SceneFixture.Load(Banner(loop));
        var scroller = SceneFixture.Get<SnapScroller>("Canvas/Banner");
        var events = new List<int>();
        scroller.onValueChanged!.AddListener(events.Add);
        return (scroller, events);
    }

    /// <summary>
    /// Reads the labels of active cells only, in child order; parked cells would otherwise add
    /// stale texts.
    /// </summary>
    private static List<string> LiveTexts() =>
        [.. SceneFixture.Object("Canvas/Banner/Content_OfSnapScroller").Children.Where(c => c.ActiveInHierarchy)
            .Select(c => c.GetComponent<BootBannerItem>()!.label!.Text)];

    [Fact]
    public void The_first_frame_fills_the_carousel_with_the_three_texts_in_order()
    {
        using var host = new HeadlessHost();
        var (scroller, _) = Load(loop: false);

        host.Step(1, Frame);
        // A cell and its spacing take 620 of the 700 units, so part of a neighbour is visible and
        // two cells are live.
        Assert.Equal(["每天免費簽到領豪華獎勵", "拼手氣 免費搶紅包，獎勵太多啦"], LiveTexts());

        scroller.JumpToRight();
        // The jump needs a frame before the live cells are compared.
        host.Step(1, Frame);
        Assert.Equal(["拼手氣 免費搶紅包，獎勵太多啦", "別忘了在你生日的時候來領取生日禮金"], LiveTexts());
    }

    [Fact]
    public void The_first_step_comes_5_seconds_after_the_first_frame_and_asks_for_index_1()
    {
        using var host = new HeadlessHost();
        var (scroller, events) = Load(loop: false);

        // The wait counts from the first frame, so after 320 frames only 319 have passed since
        // then and nothing may have moved.
        host.Step(320, Frame);
        Assert.Empty(events);
        Assert.Equal(0, scroller.GetNowSelectedIndex());

        // Frame 321 completes the 5 s; the next 60 frames, about 0.94 s, let the glide arrive.
        host.Step(1, Frame);
        host.Step(60, Frame);
        Assert.Equal([1], events);
        Assert.Equal(1, scroller.GetNowSelectedIndex());
    }

    [Fact]
    public void In_loop_mode_the_step_after_the_last_text_moves_on_to_the_first()
    {
        using var host = new HeadlessHost();
        var (scroller, events) = Load(loop: true);

        // Steps fall on frames 321, 641 and 961, and the run ends at frame 1021, 60 frames after
        // the third.
        host.Step(1 + 320 * 3 + 60, Frame);

        Assert.Equal([1, 2, 0], events);
        Assert.Equal(0, scroller.GetNowSelectedIndex());

        // The fourth step is due at frame 1281, and this run ends at 1341.
        host.Step(320, Frame);
        Assert.Equal([1, 2, 0, 1], events);
    }

    [Fact]
    public void Without_loop_mode_the_banner_stays_on_the_last_text()
    {
        using var host = new HeadlessHost();
        var (scroller, events) = Load(loop: false);

        // Five waits pass, but only the first two can move the banner; the other three must add no
        // event.
        host.Step(1 + 320 * 5 + 60, Frame);

        Assert.Equal([1, 2], events);
        Assert.Equal(2, scroller.GetNowSelectedIndex());
    }

    [Fact]
    public void A_cell_given_another_kind_of_item_or_no_text_keeps_what_it_showed()
    {
        using var host = new HeadlessHost();
        Load(loop: false);
        // This frame puts the first text in the cell, which the final check expects to find
        // unchanged.
        host.Step(1, Frame);
        var cell = SceneFixture.Object("Canvas/Banner/Content_OfSnapScroller").Children[0].GetComponent<BootBannerItem>()!;
        var manager = new SnapScrollerManager();
        manager.AddData(new BootBannerSnapScrollerData());
        manager.AddData(new OtherItem());

        cell.SetData(0, manager, null);
        cell.SetData(1, null, null);

        Assert.Equal("每天免費簽到領豪華獎勵", cell.label!.Text);
    }

    private sealed class OtherItem : ISnapScrollerData;
}
