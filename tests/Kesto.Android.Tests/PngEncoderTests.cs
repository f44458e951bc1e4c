/*
 * Sends images through PngEncoder and reads them back with BigGustave, a separate decoder, so that
 * a mistake in the encoder cannot be cancelled out by a matching one in the reader.
 */
using BigGustave;

namespace Kesto.Android.Tests;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    public void WritesRgbWithoutAlphaThatAnyReaderGivesBackExactly(int width, int height)
    {
        var image = new RgbImage(width, height);
        // The seed depends only on the size, so a failure repeats: 7 by 3 gives 220.
        var random = new Random(width * 31 + height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The upper half is a smooth gradient and the rest has random red and blue, which
                // gives the compressor both easy and hard rows. With height 1 no row is flat.
                var flat = y < height / 2;
                image.SetPixel(x, y, flat ? (byte)(x * 4) : (byte)random.Next(256), (byte)(y * 5), flat ? (byte)200 : (byte)random.Next(256));
            }

        var png = Png.Open(PngEncoder.Encode(image));

        Assert.Equal(width, png.Width);
        Assert.Equal(height, png.Height);
        Assert.False(png.HasAlphaChannel);
        Assert.Equal(ColorType.ColorUsed, png.Header.ColorType);
        Assert.Equal(8, png.Header.BitDepth);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = png.GetPixel(x, y);
                Assert.Equal(image.GetPixel(x, y), (p.R, p.G, p.B));
            }
    }
}
