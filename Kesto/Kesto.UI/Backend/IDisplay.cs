using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// The screen the UI tree is laid out for, drawn to and read back from, and its pointer.
/// A window backend and the headless backend implement it, so the same tree runs in both.
/// </summary>
public interface IDisplay
{
    /// <summary>Width of the drawing surface in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The pointer as it is at the start of this frame.</summary>
    PointerState Pointer { get; }

    /// <summary>
    /// Takes the oldest press, release or move while pressed, as the pointer's state after it, that the display
    /// received before this frame and not yet given; what comes and goes between two frames (a tap, the path of
    /// a flick) never shows in <see cref="Pointer"/>.
    /// </summary>
    bool TryTakePointerChange(out PointerState change);

    /// <summary>Width and height of one text run (lines split at '\n') at a font size, for layout.</summary>
    Vector2 MeasureText(string text, Font font, float fontSize);

    /// <summary>The last drawn frame, 24-bit RGB, rows from the top.</summary>
    ScreenFrame ReadScreen();
}
