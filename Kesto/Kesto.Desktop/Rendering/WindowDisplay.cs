using System.Numerics;
using Kesto.UI;
using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// The window as the UI's display: its size, the mouse (or first touch) as the pointer with every press, move
/// and release, text measured with the glyphs it draws, and the last drawn frame read back from the frame target.
/// </summary>
internal sealed class WindowDisplay(DesktopWindow window) : IDisplay
{
    public int Width => window.FrameWidth;

    public int Height => window.FrameHeight;

    public PointerState Pointer
    {
        get
        {
            Vector2 position;
            bool pressed;
            if (Raylib.GetTouchPointCount() > 0)
            {
                position = Raylib.GetTouchPosition(0);
                pressed = true;
            }
            else
            {
                position = Raylib.GetMousePosition();
                pressed = Raylib.IsMouseButtonDown(MouseButton.Left);
            }
            return new PointerState(new Vector2(position.X, Height - position.Y), pressed);
        }
    }

    public bool TryTakePointerChange(out PointerState change)
    {
        var taken = MouseButtonEvents.TryTake(out var position, out var pressed);
        change = new PointerState(new Vector2(position.X, Height - position.Y), pressed);
        return taken;
    }

    public Vector2 MeasureText(string text, Kesto.UI.Font font, float fontSize) =>
        TextLayout.Measure(window.Renderer.Atlas, FontChain.Of(font), text, fontSize);

    public ScreenFrame ReadScreen() => window.ReadLastFrame();
}
