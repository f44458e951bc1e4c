using System.Numerics;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>The window tests' scenes: one canvas and plain images stretched over parts of it.</summary>
internal static class TestCanvas
{
    /// <summary>The world's canvas, made on first use.</summary>
    public static SceneObject Get()
    {
        if (Engine.Find("Canvas") is { } existing) return existing;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectangleTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>An image of the colour over the canvas (or <paramref name="parent"/>) between the anchors (all of it by default).</summary>
    public static Image AddImage(Color color, Vector2? anchorMin = null, Vector2? anchorMax = null, SceneObject? parent = null)
    {
        var fill = new SceneObject("Fill", parent ?? Get());
        var rect = fill.AddComponent<RectangleTransform>();
        rect.AnchorMin = anchorMin ?? Vector2.Zero;
        rect.AnchorMax = anchorMax ?? Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = fill.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
