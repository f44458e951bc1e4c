/*
 * Works through the layout arithmetic of RectangleTransform with a parent and one child. Make
 * builds both with only a size set, so anchors and pivot keep their defaults until a test changes
 * them. The expected numbers show that size and position are derived from the parent, while
 * SizeDelta and AnchoredPosition hold the offsets.
 */
using System.Numerics;

namespace Kesto.Core.Tests;

public class RectangleTransformTests
{
    private static RectangleTransform Make(SceneObject? parent, Vector2 size)
    {
        var obj = new SceneObject("r", parent);
        var rect = obj.AddComponent<RectangleTransform>();
        rect.SizeDelta = size;
        return rect;
    }

    [Fact]
    public void StretchedAnchorsFollowTheParent()
    {
        using var host = new HeadlessHost();
        var parent = Make(null, new Vector2(1280, 720));
        var child = Make(parent.SceneObject, new Vector2(-20, 10));
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0.5f);
        // Size is the anchor span times the parent's size plus SizeDelta: 1280 * 1 - 20 = 1260 and
        // 720 * 0.5 + 10 = 370.
        Assert.Equal(new Vector2(1260, 370), child.Size);
        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        child.SetSizeWithCurrentAnchors(Axis.Vertical, 50);
        Assert.Equal(new Vector2(300, 50), child.Size);
        // The setter leaves the anchors alone and solves for SizeDelta, subtracting the spans 1280
        // and 360.
        Assert.Equal(new Vector2(300 - 1280, 50 - 360), child.SizeDelta);
    }

    [Fact]
    public void LocalPositionIsTheAnchorReferencePlusTheAnchoredPosition()
    {
        using var host = new HeadlessHost();
        var parent = Make(null, new Vector2(200, 100));
        var child = Make(parent.SceneObject, new Vector2(20, 20));
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.AnchoredPosition = new Vector2(5, -5);
        // Measured from the parent's centre, the top left anchor lies at (-100, 50); adding (5,
        // -5) gives (-95, 45).
        Assert.Equal(new Vector3(-95, 45, 0), child.LocalPosition);
        child.LocalPosition = new Vector3(0, 0, 3);
        // The same sum backwards: (0, 0) - (-100, 50) = (100, -50).
        Assert.Equal(new Vector2(100, -50), child.AnchoredPosition);
        Assert.Equal(new Rect(-10, -10, 20, 20), child.Rect);
        Assert.Equal(new Rect(-10, -10, 20, 20), child.WorldRect);
    }
}
