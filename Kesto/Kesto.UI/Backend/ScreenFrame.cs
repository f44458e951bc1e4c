namespace Kesto.UI;

/// <summary>Pixels read back from the screen: 3 bytes (R, G, B) per pixel, rows from the top of the screen.</summary>
public sealed class ScreenFrame(int width, int height, byte[] rgb)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgb { get; } = rgb.Length == width * height * 3
        ? rgb
        : throw new ArgumentException($"A {width}x{height} RGB frame needs {width * height * 3} bytes, not {rgb.Length}.", nameof(rgb));
}
