using System.Numerics;
using Kesto;
using Kesto.UI;

namespace PendrakeSDK.Tests;

/// <summary>A small headless display showing one full-screen image whose colour the test sets.</summary>
internal sealed class ScreenFixture : IDisposable
{
    private readonly IDisplay _previous = Display.Current;
    private readonly SceneObject _canvas = new("Screen");

    public ScreenFixture(int width, int height)
    {
        Display.Current = new HeadlessDisplay(width, height);
        _canvas.AddComponent<Canvas>();
        Fill = AddFill();
    }

    public Image Fill { get; }

    /// <summary>Another full-screen image, drawn over the ones before it.</summary>
    public Image AddFill()
    {
        var fill = new SceneObject("Fill", _canvas);
        var rect = fill.AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return fill.AddComponent<Image>();
    }

    public void Dispose() => Display.Current = _previous;
}
