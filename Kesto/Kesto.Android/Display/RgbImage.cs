/*
 * Holds a picture in one flat byte array; GetPixel, SetPixel and Row reach it through Offset,
 * which checks the coordinates and turns them into a byte index. Pixels and Row expose the array
 * itself, so writing through them changes the image.
 */
namespace Kesto.Android;

/// <summary>A picture of 24-bit RGB pixels, rows from the top, three bytes a pixel.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        // A size whose byte count exceeds an int throws OverflowException here instead of wrapping
        // to a wrong length.
        Pixels = new byte[checked(width * height * 3)];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b)
    {
        var i = Offset(x, y);
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
    }

    public Span<byte> Row(int y) => Pixels.AsSpan(Offset(0, y), Width * 3);

    private int Offset(int x, int y)
    {
        // As uint a negative coordinate becomes huge, so one comparison per axis rejects both
        // ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} image.");
        // In an image 4 pixels wide, (1, 2) gives (2 * 4 + 1) * 3 = 27.
        return (y * Width + x) * 3;
    }
}
