using Raylib_cs;

namespace Kesto.Desktop;

/// <summary>One font file in memory with its character map; rasterises glyphs through raylib.</summary>
internal sealed class FontFace
{
    private readonly byte[] _bytes;

    private FontFace(string path, byte[] bytes, CharacterMap map)
    {
        Path = path;
        _bytes = bytes;
        Map = map;
    }

    public string Path { get; }

    public CharacterMap Map { get; }

    public static FontFace? TryLoad(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return new FontFace(path, bytes, CharacterMap.Read(bytes, path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Kesto.Log.Warning($"Font {path} is not used: {e.Message}");
            return null;
        }
    }

    /// <summary>The coverage bitmap of one glyph at <paramref name="size"/> pixels, and where it sits.</summary>
    public unsafe RasterGlyph Rasterize(int codepoint, int size)
    {
        fixed (byte* data = _bytes)
        {
            var glyph = Raylib.LoadFontData(data, _bytes.Length, size, &codepoint, 1, FontType.Default);
            if (glyph is null) return new RasterGlyph([], 0, 0, 0, 0, size / 2f);
            try
            {
                var image = glyph->Image;
                var pixels = new byte[Math.Max(0, image.Width * image.Height)];
                if (image.Data is not null && pixels.Length > 0) new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                return new RasterGlyph(pixels, image.Width, image.Height, glyph->OffsetX, glyph->OffsetY, glyph->AdvanceX);
            }
            finally
            {
                Raylib.UnloadFontData(glyph, 1);
            }
        }
    }
}

/// <summary>A rasterised glyph: coverage rows from the top, offsets from the pen position and the line top, advance in pixels.</summary>
internal readonly record struct RasterGlyph(byte[] Coverage, int Width, int Height, int OffsetX, int OffsetY, float Advance);
