/*
 * Draws each picture into an off-screen texture and saves it as a PNG with transparency. DrawAll
 * opens a hidden window first, because raylib needs a graphics context before it can load a font
 * or a texture. It then runs the symbol tables through SymbolSet and the other pictures directly
 * through Draw, which calls the painter it is given between starting and ending the texture.
 * Painters such as Symbol or RoundButton only issue drawing calls, so they work only inside Draw.
 * Colours travel as 0xRRGGBBAA numbers until Rgba splits them.
 */
using System.Numerics;
using Raylib_cs;

namespace MainScripts.ContentGenerator;

/// <summary>Symbol sets, box backgrounds, backdrops, buttons and panels of the three games, drawn as PNG files.</summary>
internal static class Pictures
{
    /// <summary>
    /// An absolute Linux path, so the art run needs this font installed there; the symbols rely on
    /// its chess, card and star glyphs.
    /// </summary>
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// The position in the table becomes the file name, so "7" is 00.png and "BAR" is 01.png;
    /// reordering entries changes which picture each number shows. The same holds for the two
    /// tables below. A new glyph outside ASCII must also be added to the codepoints in DrawAll.
    /// </summary>
    private static readonly (string Glyph, uint Color)[] Game1Symbols =
    [
        ("7", 0xE53935FF), ("BAR", 0x37474FFF), ("★", 0xFDD835FF), ("♦", 0x1E88E5FF),
        ("♥", 0xD81B60FF), ("♣", 0x43A047FF), ("♠", 0x8E24AAFF), ("$", 0xFFB300FF),
    ];

    private static readonly (string Glyph, uint Color)[] Game3Symbols =
    [
        ("A", 0xE53935FF), ("K", 0x1E88E5FF), ("Q", 0x43A047FF), ("J", 0x8E24AAFF), ("10", 0xFB8C00FF),
        ("♛", 0xFDD835FF), ("◆", 0x00ACC1FF), ("★", 0xF4511EFF), ("☀", 0xFFB300FF), ("♜", 0x6D4C41FF),
    ];

    private static readonly (string Glyph, uint Color)[] Game5Symbols =
    [
        ("✪", 0xFFD600FF), ("♚", 0xC62828FF), ("♛", 0xAD1457FF), ("♜", 0x6A1B9AFF), ("♝", 0x283593FF),
        ("♞", 0x00695CFF), ("A", 0xEF6C00FF), ("K", 0x2E7D32FF), ("Q", 0x1565C0FF), ("J", 0x4E342EFF),
    ];

    public static void DrawAll(string folder)
    {
        // Must come before InitWindow, which reads the flags when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "art");
        // The font atlas holds only the characters listed here: 95 from the space (32) to "~"
        // (126), then the symbols. Each symbol is a single UTF-16 unit, so casting a char gives
        // its full codepoint.
        int[] codepoints = [.. Enumerable.Range(32, 95), .. "★♦♥♣♠♛◆☀♜✪♚♝♞♪⌂?✕".Select(c => (int)c)];
        // Glyphs are rasterized at 160 pixels and scaled when drawn. The largest text is a single
        // symbol at 0.62 * 180 = 111.6, so glyphs are only ever scaled down.
        var font = Raylib.LoadFontEx(FontPath, 160, codepoints, codepoints.Length);
        try
        {
            SymbolSet(font, Path.Combine(folder, "Game1Icon"), Game1Symbols, 180);
            SymbolSet(font, Path.Combine(folder, "Game3Icon"), Game3Symbols, 120);
            SymbolSet(font, Path.Combine(folder, "Game5Icon"), Game5Symbols, 180);
            var shared = Path.Combine(folder, "LocalGames");
            // SymbolSet creates its own folders; this one must exist before the Draw calls below
            // export into it.
            Directory.CreateDirectory(shared);
            Draw(Path.Combine(shared, "Game5BoxBG.png"), 180, 180, () => Glow(180, 180, 0xFFD60080));
            Draw(Path.Combine(shared, "Backdrop1.png"), 480, 270, () => Backdrop(0x1A237EFF, 0x4A148CFF));
            Draw(Path.Combine(shared, "Backdrop3.png"), 480, 270, () => Backdrop(0x004D40FF, 0x1B5E20FF));
            Draw(Path.Combine(shared, "Backdrop5.png"), 480, 270, () => Backdrop(0x3E2723FF, 0xBF360CFF));
            Draw(Path.Combine(shared, "Frame.png"), 480, 480, () => Frame(480, 480));
            Draw(Path.Combine(shared, "Panel.png"), 480, 480, () => Panel(480, 480));
            Draw(Path.Combine(shared, "SpinButton.png"), 200, 200, () => RoundButton(font, 200, "SPIN", 0x43A047FF, 46));
            Draw(Path.Combine(shared, "PlusButton.png"), 100, 100, () => RoundButton(font, 100, "+", 0x1E88E5FF, 64));
            Draw(Path.Combine(shared, "MinusButton.png"), 100, 100, () => RoundButton(font, 100, "-", 0x1E88E5FF, 64));
            Draw(Path.Combine(shared, "MusicOn.png"), 100, 100, () => RoundButton(font, 100, "♪", 0xFB8C00FF, 60));
            Draw(Path.Combine(shared, "MusicOff.png"), 100, 100, () => MutedButton(font, 100));
            Draw(Path.Combine(shared, "RuleButton.png"), 100, 100, () => RoundButton(font, 100, "?", 0x8E24AAFF, 60));
            Draw(Path.Combine(shared, "HallButton.png"), 100, 100, () => RoundButton(font, 100, "⌂", 0x546E7AFF, 64));
            Draw(Path.Combine(shared, "WinButton.png"), 100, 100, () => RoundButton(font, 100, "★", 0xFDD835FF, 56));
        }
        finally
        {
            // The font's texture belongs to the window's graphics context, so it is released
            // before the window closes.
            Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    private static void SymbolSet(Font font, string folder, (string Glyph, uint Color)[] symbols, int size)
    {
        Directory.CreateDirectory(folder);
        for (var i = 0; i < symbols.Length; i++)
        {
            var (glyph, color) = symbols[i];
            // Draw runs the painter before it returns, so each file is finished before the next
            // symbol starts.
            Draw(Path.Combine(folder, $"{i:D2}.png"), size, size, () => Symbol(font, size, glyph, color));
        }
    }

    /// <summary>Renders into a texture of its own and writes it, the right way up, as PNG.</summary>
    private static void Draw(string path, int width, int height, Action draw)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        // Starts from full transparency, so whatever a painter leaves uncovered, such as the
        // corners around a round button, stays see-through in the PNG.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        draw();
        // Flushes raylib's batched drawing into the texture, so it has to precede reading the
        // pixels back.
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL keeps the bottom row of a render texture first, so the image read back is upside
        // down until flipped.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Each cast keeps the low eight bits after the shift: 0x1E88E5FF gives 30, 136, 229 and alpha
    /// 255.
    /// </summary>
    private static Color Rgba(uint value) => new((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);

    /// <summary>
    /// A factor below 1 darkens and one above 1 lightens; alpha is kept. Clamping comes before the
    /// cast because a bright channel can pass 255: 253 * 1.2 = 303.6 becomes 255.
    /// </summary>
    private static Color Shade(Color c, float factor) =>
        new((byte)Math.Clamp(c.R * factor, 0, 255), (byte)Math.Clamp(c.G * factor, 0, 255), (byte)Math.Clamp(c.B * factor, 0, 255), c.A);

    private static void Symbol(Font font, int size, string glyph, uint color)
    {
        var main = Rgba(color);
        // Sizes are fractions of the picture, so the 120 and 180 pixel sets look alike. At 180 the
        // inset is 10.8, the face 158.4 wide and the cream inner card 145.44.
        var inset = size * 0.06f;
        var face = new Rectangle(inset, inset, size - 2 * inset, size - 2 * inset);
        Raylib.DrawRectangleRounded(face, 0.25f, 12, Shade(main, 0.45f));
        var inner = new Rectangle(face.X + inset * 0.6f, face.Y + inset * 0.6f, face.Width - inset * 1.2f, face.Height - inset * 1.2f);
        Raylib.DrawRectangleRounded(inner, 0.25f, 12, new Color(250, 246, 235, 255));
        Raylib.DrawRectangleRoundedLinesEx(face, 0.25f, 12, size * 0.03f, Shade(main, 1.2f));
        // Longer labels get smaller type to fit the card: at 180 pixels "BAR" is drawn at 64.8 and
        // a single symbol at 111.6, while "10" at 120 pixels is drawn at 55.2.
        var fontSize = size * (glyph.Length > 2 ? 0.36f : glyph.Length == 2 ? 0.46f : 0.62f);
        Text(font, glyph, new Vector2(size / 2f, size / 2f), fontSize, main);
    }

    private static void Text(Font font, string text, Vector2 centre, float fontSize, Color color)
    {
        // DrawTextEx places text by its top left corner, hence the shift by half the measured
        // size. Both calls must use the same font size and spacing, or the text goes off centre.
        var measured = Raylib.MeasureTextEx(font, text, fontSize, 0);
        Raylib.DrawTextEx(font, text, centre - measured / 2, fontSize, 0, color);
    }

    private static void Glow(int width, int height, uint color)
    {
        var c = Rgba(color);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, width, height), 0.3f, 12, c);
        // The outer colour is the base colour with zero alpha, so the pale centre fades into the
        // box without a visible rim.
        Raylib.DrawCircleGradient(width / 2, height / 2, width * 0.55f, new Color(255, 255, 220, 200), new Color(c.R, c.G, c.B, (byte)0));
    }

    private static void Backdrop(uint top, uint bottom)
    {
        // The size is fixed here and must match the 480 by 270 that DrawAll passes to Draw.
        Raylib.DrawRectangleGradientV(0, 0, 480, 270, Rgba(top), Rgba(bottom));
        // The dots are computed, not random, so every run gives the same picture. Dot 6 lands at x
        // 130, y 40 + 222 % 200 = 62, with radius 2.
        for (var i = 0; i < 24; i++)
            Raylib.DrawCircle(20 * i + 10, 40 + (i * 37) % 200, 2 + i % 3, new Color(255, 255, 255, 40));
    }

    private static void Frame(int width, int height)
    {
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, width, height), 0.08f, 16, new Color(10, 10, 30, 200));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(6, 6, width - 12, height - 12), 0.08f, 16, 10, new Color(255, 214, 0, 255));
    }

    /// <summary>
    /// Built like Frame, but its fill is closer to opaque (alpha 235 against 200), so less of what
    /// lies behind shows through.
    /// </summary>
    private static void Panel(int width, int height)
    {
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, width, height), 0.08f, 16, new Color(20, 20, 40, 235));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(6, 6, width - 12, height - 12), 0.08f, 16, 8, new Color(255, 255, 255, 200));
    }

    /// <summary>
    /// The font size is in pixels and does not follow the button's size, so a caller that changes
    /// one has to adjust the other.
    /// </summary>
    private static void RoundButton(Font font, int size, string label, uint color, float fontSize)
    {
        var c = Rgba(color);
        // The darker disc goes first and the smaller bright one covers its middle, leaving a rim:
        // at size 200 the radii are 99 and 86, a rim of 13 pixels.
        Raylib.DrawCircle(size / 2, size / 2, size / 2f - 1, Shade(c, 0.5f));
        Raylib.DrawCircle(size / 2, size / 2, size / 2f - size * 0.07f, c);
        Text(font, label, new Vector2(size / 2f, size / 2f), fontSize, Color.White);
    }

    private static void MutedButton(Font font, int size)
    {
        RoundButton(font, size, "♪", 0x757575FF, 60);
        // Drawn after the button so that the red slash lies over the note; at size 100 it runs
        // from (25, 25) to (75, 75), 8 thick.
        Raylib.DrawLineEx(new Vector2(size * 0.25f, size * 0.25f), new Vector2(size * 0.75f, size * 0.75f), size * 0.08f, new Color(229, 57, 53, 255));
    }
}
