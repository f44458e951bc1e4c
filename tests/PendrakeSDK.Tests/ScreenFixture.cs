/*
 * Swaps in a headless display for tests that capture the screen. Anchors from zero to one with no
 * size delta stretch the image over the whole canvas, and Dispose puts the earlier display back.
 */
using System.Numerics;
using Kesto;
using Kesto.UI;

namespace PendrakeSDK.Tests;

/// <summary>A small headless display showing one full-screen image whose colour the test sets.</summary>
internal sealed class ScreenFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this is read before the display is
    /// replaced.
    /// </summary>
    private readonly IDisplay _previous = Display.Current;

    public ScreenFixture(int width, int height)
    {
        Display.Current = new HeadlessDisplay(width, height);
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<Canvas>();
        var fill = new SceneObject("Fill", canvas);
        var rect = fill.AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Fill = fill.AddComponent<Image>();
    }

    public Image Fill { get; }

    public void Dispose() => Display.Current = _previous;
}
