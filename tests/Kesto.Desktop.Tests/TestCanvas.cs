using System.Numerics;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>The window tests' scenes: one canvas, plain images stretched over parts of it or in a row across it.</summary>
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

    /// <summary>A row over the whole canvas of images of the colours, each as wide as an equal share of it, from the left.</summary>
    public static Image[] AddRow(params Color[] colors)
    {
        var row = new SceneObject("Row", Get());
        var rect = row.AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var canvasSize = ((RectangleTransform)Get().Transform).SizeDelta;
        var images = new Image[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            var cell = new SceneObject("Cell" + i, row);
            cell.AddComponent<RectangleTransform>().SizeDelta = new Vector2(canvasSize.X / colors.Length, 0);
            images[i] = cell.AddComponent<Image>();
            images[i].Color = colors[i];
        }
        return images;
    }
}
