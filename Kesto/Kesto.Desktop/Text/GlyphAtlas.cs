using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>
/// Signed-distance-field glyphs made on demand and packed into one texture in rows. Each character is
/// taken from the first face that has it (the label's font files, then the system fonts), so Latin,
/// Traditional and Simplified Chinese mix in one text.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; labels scale them.</summary>
    public const int BaseSize = 64;

    private const int Size = 2048;

    private readonly Dictionary<(FontChain Chain, int Codepoint), AtlasGlyph> _glyphs = [];
    private int _penX;
    private int _penY;
    private int _rowHeight;

    public unsafe GlyphAtlas()
    {
        // The blank grayscale page is made as such: converting a full-colour one costs a tenth of a second before
        // the window's first frame.
        var blank = new byte[Size * Size];
        fixed (byte* pixels = blank)
        {
            var image = new Image { Data = pixels, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    public Texture2D Texture { get; }

    /// <summary>Distance in base-size pixels from the glyph edge to the field's 0 and 255.</summary>
    public static int Spread => (int)MathF.Round(Kesto.UI.TextStyle.SpreadEm * BaseSize);

    public AtlasGlyph Get(FontChain chain, int codepoint)
    {
        if (_glyphs.TryGetValue((chain, codepoint), out var glyph)) return glyph;
        glyph = Make(chain, codepoint);
        _glyphs[(chain, codepoint)] = glyph;
        return glyph;
    }

    private AtlasGlyph Make(FontChain chain, int codepoint)
    {
        var face = chain.FaceFor(codepoint);
        if (face is null) return new AtlasGlyph(default, 0, 0, 0, 0, BaseSize / 2f);
        var raster = face.Rasterize(codepoint, BaseSize);
        var baselineShift = (chain.BaselineFraction - face.Map.AscentFraction) * BaseSize;
        if (raster.Width <= 0 || raster.Height <= 0 || codepoint == ' ')
            return new AtlasGlyph(default, 0, 0, 0, 0, raster.Advance);
        var spread = Spread;
        var field = DistanceField.Build(raster.Coverage, raster.Width, raster.Height, spread, out var w, out var h);
        if (_penX + w > Size)
        {
            _penX = 0;
            _penY += _rowHeight + 1;
            _rowHeight = 0;
        }
        if (_penY + h > Size)
        {
            // Full: start over; glyphs still in use are made again as they are asked for.
            _glyphs.Clear();
            _penX = _penY = _rowHeight = 0;
        }
        var rect = new Rectangle(_penX, _penY, w, h);
        Raylib.UpdateTextureRec(Texture, rect, field);
        _penX += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        return new AtlasGlyph(rect, raster.OffsetX - spread, raster.OffsetY - spread + baselineShift, w, h, raster.Advance);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}

/// <summary>Where a glyph lies in the atlas and how it is placed, in base-size pixels from the pen and the line top.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float OffsetX, float OffsetY, int Width, int Height, float Advance);
