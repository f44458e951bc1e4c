namespace Kesto.UI;

/// <summary>
/// A CPU-side picture, as screen captures need it: read display pixels in, encode as PNG. Coordinates
/// have their origin at the bottom left, as the display's do.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipmaps = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture cannot be {width}x{height}.");
        if (mipmaps) throw new NotSupportedException("Textures here have no mipmaps.");
        Width = width;
        Height = height;
        Format = format;
        _pixels = new byte[width * height * BytesPerPixel];
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFormat Format { get; }

    private int BytesPerPixel => Format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>Copies the display's last drawn frame, the part inside <paramref name="source"/>, to (destX, destY).</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var frame = Display.Current.ReadScreen();
        var x0 = (int)MathF.Round(source.X);
        var y0 = (int)MathF.Round(source.Y);
        var w = (int)MathF.Round(source.Width);
        var h = (int)MathF.Round(source.Height);
        var bpp = BytesPerPixel;
        for (var y = 0; y < h; y++)
        {
            var sy = y0 + y;
            var dy = destY + y;
            if (sy < 0 || sy >= frame.Height || dy < 0 || dy >= Height) continue;
            var sourceRow = (frame.Height - 1 - sy) * frame.Width;
            for (var x = 0; x < w; x++)
            {
                var sx = x0 + x;
                var dx = destX + x;
                if (sx < 0 || sx >= frame.Width || dx < 0 || dx >= Width) continue;
                var s = (sourceRow + sx) * 3;
                var d = (dy * Width + dx) * bpp;
                _pixels[d] = frame.Rgb[s];
                _pixels[d + 1] = frame.Rgb[s + 1];
                _pixels[d + 2] = frame.Rgb[s + 2];
                if (bpp == 4) _pixels[d + 3] = 255;
            }
        }
    }

    /// <summary>Makes written pixels current; pixels live on the CPU here, so there is nothing to upload.</summary>
    public void Apply()
    {
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        var i = (y * Width + x) * BytesPerPixel;
        var a = BytesPerPixel == 4 ? _pixels[i + 3] / 255f : 1f;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, a);
    }

    /// <summary>A PNG of the texture (RGB for RGB24, RGBA otherwise), top row first as PNG stores it.</summary>
    public byte[] EncodeToPng()
    {
        var bpp = BytesPerPixel;
        var stride = Width * bpp;
        var rows = new byte[_pixels.Length];
        for (var y = 0; y < Height; y++)
            Array.Copy(_pixels, (Height - 1 - y) * stride, rows, y * stride, stride);
        return Png.Encode(Width, Height, rows, alpha: bpp == 4);
    }
}
