/*
 * Walks the draw list in order and turns the visible commands into raylib calls for the render
 * target that DesktopWindow has bound. Shader mode and scissor stay open from one command to the
 * next and change when a command needs another state, so neighbouring labels can share a batch. UI
 * rectangles measure Y up from the bottom and raylib down from the top, so the drawing methods
 * flip Y with the target's height. A sprite's texture is kept in its BackendData, and _sprites
 * records the sprite for Dispose. The atlas also serves WindowDisplay's text measuring.
 */
using System.Numerics;
using Kesto.UI;
using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// Draws a UI draw list with raylib: sprites as textures (made once per sprite), plain rectangles, and text
/// as distance-field glyphs through the text shader; each command's clip becomes a scissor rectangle.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly TextShader _textShader = new();
    /// <summary>
    /// One white pixel, stretched over the rectangle of an image command without a sprite; the
    /// command's colour tints it.
    /// </summary>
    private readonly Texture2D _white;
    private readonly List<Sprite> _sprites = [];
    private readonly LineBreaker _lines = new();
    private Rect _scissor;
    private bool _scissorOn;
    private bool _textMode;

    public UiRenderer()
    {
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public GlyphAtlas Atlas { get; } = new();

    /// <summary>Draws the list into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        _scissorOn = false;
        _textMode = false;
        _textShader.Reset();
        DecodeNewSprites(list);
        var screen = new Rect(0, 0, width, height);
        for (var i = 0; i < list.Count; i++)
        {
            ref var command = ref list[i];
            var clip = command.Clip.Intersect(screen);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            SetScissor(clip, clip == screen, height);
            if (command.Kind == DrawKind.Image) DrawImage(command, height);
            else DrawText(command, height);
        }
        // Left open, the text shader or the scissor would also apply to the copy of the frame onto
        // the window.
        if (_textMode) Raylib.EndShaderMode();
        if (_scissorOn) Raylib.EndScissorMode();
    }

    /// <summary>Sprites drawn for the first time are decoded side by side: one by one they hold back the first frame.</summary>
    private static void DecodeNewSprites(DrawList list)
    {
        HashSet<Sprite>? fresh = null;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Sprite is { BackendData: null } sprite) (fresh ??= []).Add(sprite);
        // Reading Pixels does the decoding; the upload stays on the drawing thread, in TextureOf.
        // A single new sprite is left to be decoded there.
        if (fresh is { Count: > 1 }) Parallel.ForEach(fresh, static sprite => _ = sprite.Pixels);
    }

    private void DrawImage(in DrawCommand command, int height)
    {
        // The text shader reads red as a distance, so an image drawn through it would lose its
        // colours.
        if (_textMode)
        {
            Raylib.EndShaderMode();
            _textMode = false;
        }
        var texture = command.Sprite is null ? _white : TextureOf(command.Sprite);
        var r = command.Rect;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(r.X, height - r.YMax, r.Width, r.Height), Vector2.Zero, 0f, ToRaylib(command.Color));
    }

    private void DrawText(in DrawCommand command, int height)
    {
        var label = command.Label!;
        var text = label.Text;
        if (!_textMode)
        {
            Raylib.BeginShaderMode(_textShader.Shader);
            _textMode = true;
        }
        _textShader.Apply(label.FontSharedMaterial);
        var chain = FontChain.Of(label.Font);
        var size = label.FontSize * command.Scale;
        var k = size / GlyphAtlas.BaseSize;
        var lineHeight = size * TextRuns.LineHeight;
        var r = command.Rect;
        Atlas.Prepare(chain, text);
        // The breaker works in base-size pixels: a 200-pixel rectangle at k = 0.5 allows 400.
        // Infinity leaves '\n' as the one break.
        _lines.Break(Atlas, chain, text, label.WordWrapping && r.Width > 0 ? r.Width / k : float.PositiveInfinity);
        var lines = _lines.Lines;
        var top = height - r.YMax;
        // The alignment factor shares out the free height: in 100 pixels, two 30-pixel lines with
        // a factor of 0.5 start 20 down, plus 3 to centre a size of 24 in its line.
        var lineTop = top + (r.Height - lines.Count * lineHeight) * label.Alignment.Vertical() + (lineHeight - size) * 0.5f;
        var tint = ToRaylib(command.Color);
        for (var l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
            var penX = r.X + (r.Width - width * k) * label.Alignment.Horizontal();
            for (var i = start; i < end; i++)
            {
                var codepoint = TextLayout.Codepoint(text, ref i);
                var glyph = Atlas.Get(chain, codepoint);
                if (glyph.Width > 0)
                {
                    var dest = new Rectangle(penX + glyph.OffsetX * k, lineTop + glyph.OffsetY * k, glyph.Width * k, glyph.Height * k);
                    Raylib.DrawTexturePro(Atlas.Texture, glyph.Source, dest, Vector2.Zero, 0f, tint);
                }
                penX += glyph.Advance * k;
            }
            lineTop += lineHeight;
        }
    }

    private void SetScissor(Rect clip, bool wholeScreen, int height)
    {
        if (wholeScreen)
        {
            if (!_scissorOn) return;
            Raylib.EndScissorMode();
            _scissorOn = false;
            return;
        }
        if (_scissorOn && clip == _scissor) return;
        // Edges are rounded, not the size, so clips that touch still share a pixel edge: X from
        // 10.4 to 20.6 gives 10 to 21, a width of 11.
        var x0 = (int)MathF.Round(clip.X);
        var x1 = (int)MathF.Round(clip.XMax);
        var y0 = (int)MathF.Round(height - clip.YMax);
        var y1 = (int)MathF.Round(height - clip.Y);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        _scissor = clip;
        _scissorOn = true;
    }

    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.BackendData is Texture2D made) return made;
        var pixels = sprite.Pixels;
        Texture2D texture;
        fixed (byte* data = pixels.Rgba)
        {
            // The image borrows the pinned array, so the upload must end inside the fixed block
            // and UnloadImage must not be called on it.
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        sprite.BackendData = texture;
        _sprites.Add(sprite);
        return texture;
    }

    private static Raylib_cs.Color ToRaylib(Kesto.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _textShader.Dispose();
        Atlas.Dispose();
        Raylib.UnloadTexture(_white);
        // Sprites can outlive the renderer: clearing BackendData makes a later one upload them
        // anew instead of drawing with an unloaded texture.
        foreach (var sprite in _sprites)
        {
            if (sprite.BackendData is Texture2D texture) Raylib.UnloadTexture(texture);
            sprite.BackendData = null;
        }
        _sprites.Clear();
    }
}
