namespace Kesto.UI;

/// <summary>Decoded picture: 4 bytes (R, G, B, A) per pixel, rows from the top.</summary>
public sealed class ImagePixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba.Length == width * height * 4
        ? rgba
        : throw new ArgumentException($"A {width}x{height} RGBA picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
}
