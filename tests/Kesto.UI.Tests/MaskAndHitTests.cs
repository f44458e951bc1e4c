/*
 * Covers what a pointer hits and what gets drawn under masks, overlapping images, sorted canvases
 * and canvas scaling. The hit tests call UiFrame.Raycast directly at points around (640, 360), the
 * centre of the default display, where UiFixture.Rect places its rectangles. The drawing tests
 * step a frame, build a DrawList and check its entries, and one also reads pixels back. The
 * scaling tests compare world rectangles on displays larger than the reference resolution.
 */
using System.Numerics;

namespace Kesto.UI.Tests;

public class MaskAndHitTests
{
    [Fact]
    public void AMaskClipsHitsOnItsChildrenButNotTheirSiblings()
    {
        using var ui = new UiFixture();
        var mask = UiFixture.Rect("Mask", ui.CanvasObject, new Vector2(200, 200));
        mask.SceneObject.AddComponent<Mask>();
        var inner = UiFixture.Rect("Inner", mask.SceneObject, new Vector2(600, 100));
        var innerImage = inner.SceneObject.AddComponent<Image>();
        Assert.Same(innerImage, UiFrame.Raycast(new Vector2(640, 360)));
        // Inner reaches 300 units either side of the centre but the mask only 100, so a point 200
        // to the right lies on the image and outside the mask. With the mask disabled the same
        // point hits.
        Assert.Null(UiFrame.Raycast(new Vector2(640 + 200, 360)));
        mask.SceneObject.GetComponent<Mask>()!.Enabled = false;
        Assert.Same(innerImage, UiFrame.Raycast(new Vector2(640 + 200, 360)));
    }

    [Fact]
    public void TheTopMostTargetWinsAndNonTargetsAreSkipped()
    {
        using var ui = new UiFixture();
        // Back is created before Front under the same parent, so Front lies on top where they
        // overlap.
        var back = UiFixture.Rect("Back", ui.CanvasObject, new Vector2(300, 300)).SceneObject.AddComponent<Image>();
        var front = UiFixture.Rect("Front", ui.CanvasObject, new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        Assert.Same(front, UiFrame.Raycast(new Vector2(640, 360)));
        front.RaycastTarget = false;
        Assert.Same(back, UiFrame.Raycast(new Vector2(640, 360)));
        back.SceneObject.SetActive(false);
        Assert.Null(UiFrame.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void AHigherSortOrderCanvasIsHitFirst()
    {
        using var ui = new UiFixture();
        var low = UiFixture.Rect("Low", ui.CanvasObject, new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<RectangleTransform>();
        overlay.AddComponent<Canvas>().SortOrder = 10;
        var high = UiFixture.Rect("High", overlay, new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        ui.Step();
        Assert.Same(high, UiFrame.Raycast(new Vector2(640, 360)));
        // No step follows this change, so the raycast has to read the sort order at the time of
        // the call.
        overlay.GetComponent<Canvas>()!.SortOrder = -1;
        Assert.Same(low, UiFrame.Raycast(new Vector2(640, 360)));
    }

    [Fact]
    public void MaskedDrawingIsClippedInTheDrawListAndInTheReadBack()
    {
        using var ui = new UiFixture(200, 100);
        // Matching the reference resolution to the display keeps the scale at 1, so the sizes
        // below are pixels.
        ui.Canvas.ReferenceResolution = new Vector2(200, 100);
        var mask = UiFixture.Rect("Mask", ui.CanvasObject, new Vector2(100, 100));
        mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        mask.SceneObject.AddComponent<Image>().Color = Color.White;
        var wide = UiFixture.Rect("Wide", mask.SceneObject, new Vector2(200, 40));
        wide.SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        ui.Step();
        var list = new DrawList();
        UiFrame.BuildDrawList(list);
        // The mask's own image is left out because ShowMaskGraphic is false, which leaves only
        // Wide. Its clip is the 100 pixel mask centred in 200, so it starts at x = 50.
        Assert.Equal(1, list.Count);
        Assert.Equal(new Rect(50, 0, 100, 100), list[0].Clip);
        var shot = ScreenCapture.CaptureRgb();
        // Wide covers y 30 to 70 and is cut to x 50 to 150. (60, 50) is inside both, (40, 50) is
        // cut off by the mask, and (60, 90) is inside the mask but off Wide, where the white mask
        // image must not show.
        Assert.Equal(new Color(1, 0, 0), shot.GetPixel(60, 50));
        Assert.Equal(Color.Black, shot.GetPixel(40, 50));
        Assert.Equal(Color.Black, shot.GetPixel(60, 90));
    }

    [Fact]
    public void TheCanvasScalesTheReferenceResolutionToTheDisplay()
    {
        using var ui = new UiFixture(2560, 1440);
        ui.Step();
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 5);
        var child = UiFixture.Rect("C", ui.CanvasObject, new Vector2(100, 100));
        // 100 units at scale 2 are 200 pixels, centred on (1280, 720), so the corner is at (1180,
        // 620).
        Assert.Equal(new Rect(1180, 620, 200, 200), child.WorldRect);
        ui.Display.Width = 1280;
        ui.Display.Height = 1440;
        ui.Step();
        // Halfway (in log scale) between matching the width (1) and the height (2).
        Assert.Equal(MathF.Sqrt(2), ui.Canvas.ScaleFactor, 4);
    }
}

public class NestedCanvasTests
{
    [Fact]
    public void ACanvasInsideAnotherIsDrawnOnceAndNotRescaled()
    {
        using var ui = new UiFixture(2560, 1440);
        var inner = UiFixture.Rect("Inner", ui.CanvasObject, new System.Numerics.Vector2(100, 100));
        var nested = inner.SceneObject.AddComponent<Canvas>();
        inner.SceneObject.AddComponent<Image>();
        ui.Step();
        Assert.True(nested.IsNested);
        // If the nested canvas applied the factor of 2 again, the rectangle would be 400 wide.
        Assert.Equal(new Rect(1180, 620, 200, 200), inner.WorldRect);
        var list = new DrawList();
        UiFrame.BuildDrawList(list);
        // A count of 2 would mean the image was listed once for the outer canvas and again for its
        // own.
        Assert.Equal(1, list.Count);
    }
}
