/*
 * Serves screen reads from an in-memory picture, which a test can replace between reads through
 * Frame.
 */
using Kesto.Android;

namespace PendrakeSDK.Tests;

/// <summary>A screen whose last drawn frame is a picture the test paints.</summary>
internal sealed class PaintedScreen(RgbImage frame) : IScreenReadback
{
    public RgbImage Frame { get; set; } = frame;

    public RgbImage ReadPixels(int x, int y, int width, int height)
    {
        // A rectangle that touches the right or bottom edge is accepted: x 40 with width 8 fits a
        // frame 48 wide.
        if (x < 0 || y < 0 || x + width > Frame.Width || y + height > Frame.Height)
            throw new ArgumentOutOfRangeException(nameof(width), "The rectangle is outside the frame.");
        var image = new RgbImage(width, height);
        // A pixel takes three bytes, so the row slice starts at x * 3.
        for (var row = 0; row < height; row++)
            Frame.Row(y + row).Slice(x * 3, width * 3).CopyTo(image.Row(row));
        return image;
    }

    public static RgbImage Filled(int width, int height, byte r, byte g, byte b)
    {
        var image = new RgbImage(width, height);
        // Red grows with x and green with y, so a shifted or flipped copy shows up.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                image.SetPixel(x, y, (byte)(r + x), (byte)(g + y), b);
        return image;
    }
}
