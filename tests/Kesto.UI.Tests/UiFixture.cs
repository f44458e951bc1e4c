using System.Numerics;
using Kesto.UI;

namespace Kesto.UI.Tests;

/// <summary>A headless engine with a 1280x720 display and one canvas; disposing puts the defaults back.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Display = new HeadlessDisplay(width, height);
        Kesto.UI.Display.Current = Display;
        Audio = new HeadlessAudio();
        Kesto.UI.Audio.Backend = Audio;
        CanvasObject = new SceneObject("Canvas");
        CanvasObject.AddComponent<RectangleTransform>();
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public HeadlessDisplay Display { get; }

    public HeadlessAudio Audio { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    /// <summary>A child with a rectangle of <paramref name="size"/> anchored at the parent's centre, or stretched when asked.</summary>
    public static RectangleTransform Rect(string name, SceneObject parent, Vector2 size, Vector2? position = null, bool stretch = false)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectangleTransform>();
        if (stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
        rect.SizeDelta = size;
        rect.AnchoredPosition = position ?? Vector2.Zero;
        return rect;
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Host.Step(frames, dt);

    /// <summary>Press, move in <paramref name="steps"/> frames to <paramref name="to"/>, release; one frame each.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, float dt = 1f / 60f)
    {
        Display.Press(from);
        Step(1, dt);
        for (var i = 1; i <= steps; i++)
        {
            Display.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step(1, dt);
        }
        Display.Release();
        Step(1, dt);
    }

    public void Click(Vector2 at)
    {
        Display.Press(at);
        Step();
        Display.Release();
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Kesto.UI.Display.Current = new HeadlessDisplay();
        Kesto.UI.Audio.Backend = new HeadlessAudio();
    }
}
