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
        glyph = Place(Build(chain.FaceFor(codepoint), chain, codepoint));
        _glyphs[(chain, codepoint)] = glyph;
        return glyph;
    }

    /// <summary>
    /// Makes the glyphs of a text that the atlas lacks, their rasters and distance fields side by side: one by one
    /// they hold back the first frame that shows a text. They are placed in the order the text has them.
    /// </summary>
    public void Prepare(FontChain chain, string text)
    {
        List<(int Codepoint, FontFace? Face)>? missing = null;
        HashSet<int>? seen = null;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = TextLayout.Codepoint(text, ref i);
            if (_glyphs.ContainsKey((chain, codepoint)) || !(seen ??= []).Add(codepoint)) continue;
            (missing ??= []).Add((codepoint, chain.FaceFor(codepoint)));
        }
        if (missing is not { Count: > 1 }) return;
        var built = new BuiltGlyph[missing.Count];
        Parallel.For(0, missing.Count, i => built[i] = Build(missing[i].Face, chain, missing[i].Codepoint));
        for (var i = 0; i < built.Length; i++) _glyphs[(chain, missing[i].Codepoint)] = Place(built[i]);
    }

    /// <summary>The raster and distance field of one glyph; touches nothing shared, so glyphs build in parallel.</summary>
    private static BuiltGlyph Build(FontFace? face, FontChain chain, int codepoint)
    {
        if (face is null) return new BuiltGlyph(null, 0, 0, 0, 0, BaseSize / 2f);
        var raster = face.Rasterize(codepoint, BaseSize);
        var baselineShift = (chain.BaselineFraction - face.Map.AscentFraction) * BaseSize;
        if (raster.Width <= 0 || raster.Height <= 0 || codepoint == ' ')
            return new BuiltGlyph(null, 0, 0, 0, 0, raster.Advance);
        var spread = Spread;
        var field = DistanceField.Build(raster.Coverage, raster.Width, raster.Height, spread, out var w, out var h);
        return new BuiltGlyph(field, w, h, raster.OffsetX - spread, raster.OffsetY - spread + baselineShift, raster.Advance);
    }

    /// <summary>Packs a built glyph into the atlas texture, on the thread that draws.</summary>
    private AtlasGlyph Place(BuiltGlyph built)
    {
        if (built.Field is null) return new AtlasGlyph(default, 0, 0, 0, 0, built.Advance);
        int w = built.Width, h = built.Height;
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
        Raylib.UpdateTextureRec(Texture, rect, built.Field);
        _penX += w + 1;
        _rowHeight = Math.Max(_rowHeight, h);
        return new AtlasGlyph(rect, built.OffsetX, built.OffsetY, w, h, built.Advance);
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}

/// <summary>Where a glyph lies in the atlas and how it is placed, in base-size pixels from the pen and the line top.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float OffsetX, float OffsetY, int Width, int Height, float Advance);
