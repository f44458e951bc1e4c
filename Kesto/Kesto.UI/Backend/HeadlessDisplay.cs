using System.Numerics;

namespace Kesto.UI;

/// <summary>
/// A display without a window, for tests and headless runs: a settable size and pointer, text measured
/// by a fixed rule (half an em per narrow character, one em per wide one), and a read-back that draws
/// the current UI tree in software (images and masks; text is not drawn).
/// </summary>
public sealed class HeadlessDisplay(int width = 1280, int height = 720) : IDisplay
{
    private readonly DrawList _drawList = new();

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public PointerState Pointer { get; set; }

    /// <summary>Colour of the screen behind everything drawn.</summary>
    public Color Background { get; set; } = Color.Black;

    public void Press(Vector2 position) => Pointer = new PointerState(position, true);

    public void MoveTo(Vector2 position) => Pointer = Pointer with { Position = position };

    public void Release() => Pointer = Pointer with { Pressed = false };

    /// <summary>The pointer is set between frames here, so each frame sees it as it was set last.</summary>
    public bool TryTakePointerChange(out PointerState change)
    {
        change = default;
        return false;
    }

    public Vector2 MeasureText(string text, Font font, float fontSize)
    {
        float widest = 0, line = 0;
        var lines = 1;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += (TextRuns.IsWide(c) ? 1f : 0.5f) * fontSize;
        }
        return new Vector2(MathF.Max(widest, line), lines * fontSize * TextRuns.LineHeight);
    }

    public ScreenFrame ReadScreen()
    {
        UiFrame.EnsureLayout();
        UiFrame.BuildDrawList(_drawList);
        return SoftwareRenderer.Render(_drawList, Width, Height, Background);
    }
}
