/*
 * Pads a coverage bitmap, measures how far each pixel lies from the glyph's edge, and encodes that
 * as one byte per pixel. Build runs Distances twice over the same padded grid with the seed pixels
 * swapped, then picks one result per pixel by its coverage. Distances sweeps the grid in both
 * directions, and Relax updates its offset arrays in place, so the sweep order matters. Nothing is
 * kept between calls, which lets GlyphAtlas build glyphs in parallel.
 */
namespace Kesto.Desktop;

/// <summary>
/// Turns a glyph's coverage bitmap into a signed distance field with a margin of <c>spread</c> pixels:
/// 128 on the edge, 255 at <c>spread</c> pixels inside, 0 at <c>spread</c> pixels outside.
/// </summary>
internal static class DistanceField
{
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height, int spread, out int outWidth, out int outHeight)
    {
        outWidth = width + 2 * spread;
        outHeight = height + 2 * spread;
        var w = outWidth;
        var h = outHeight;
        var cover = new float[w * h];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                cover[(y + spread) * w + x + spread] = coverage[y * width + x] / 255f;
        }

        var toOutside = Distances(cover, w, h, inside: false);
        var toInside = Distances(cover, w, h, inside: true);
        var field = new byte[w * h];
        for (var i = 0; i < field.Length; i++)
        {
            var c = cover[i];
            float d;
            // A partly covered pixel holds the edge itself, so its coverage gives the sub-pixel
            // distance: 0.75 gives 0.25. Other distances run between pixel centres, so half a
            // pixel comes off: a full pixel beside an empty one has distance 1 and gets 0.5.
            if (c > 0 && c < 1) d = c - 0.5f;
            else if (c >= 0.5f) d = toOutside[i] - 0.5f;
            else d = 0.5f - toInside[i];
            field[i] = (byte)Math.Clamp(MathF.Round(128f + d * 127f / spread), 0, 255);
        }
        return field;
    }

    /// <summary>Distance from each pixel to the nearest pixel of the other kind (two-pass vector propagation).</summary>
    private static float[] Distances(float[] cover, int w, int h, bool inside)
    {
        // Without any seed the offsets stay at this value, and the huge distance clamps to 0 or
        // 255 in Build.
        const int far = 1 << 14;
        var dx = new int[w * h];
        var dy = new int[w * h];
        for (var i = 0; i < cover.Length; i++)
        {
            var isSeed = inside ? cover[i] >= 0.5f : cover[i] < 0.5f;
            dx[i] = isSeed ? 0 : far;
            dy[i] = isSeed ? 0 : far;
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                Relax(dx, dy, w, h, x, y, -1, -1);
                Relax(dx, dy, w, h, x, y, 0, -1);
                Relax(dx, dy, w, h, x, y, 1, -1);
                Relax(dx, dy, w, h, x, y, -1, 0);
            }
            for (var x = w - 1; x >= 0; x--) Relax(dx, dy, w, h, x, y, 1, 0);
        }
        // Mirrors the first pass, bringing in seeds that lie below.
        for (var y = h - 1; y >= 0; y--)
        {
            for (var x = w - 1; x >= 0; x--)
            {
                Relax(dx, dy, w, h, x, y, 1, 1);
                Relax(dx, dy, w, h, x, y, 0, 1);
                Relax(dx, dy, w, h, x, y, -1, 1);
                Relax(dx, dy, w, h, x, y, 1, 0);
            }
            for (var x = 0; x < w; x++) Relax(dx, dy, w, h, x, y, -1, 0);
        }
        var result = new float[w * h];
        for (var i = 0; i < result.Length; i++) result[i] = MathF.Sqrt((float)dx[i] * dx[i] + (float)dy[i] * dy[i]);
        return result;
    }

    private static void Relax(int[] dx, int[] dy, int w, int h, int x, int y, int ox, int oy)
    {
        int nx = x + ox, ny = y + oy;
        if (nx < 0 || ny < 0 || nx >= w || ny >= h) return;
        var n = ny * w + nx;
        var i = y * w + x;
        // Offsets are stored as magnitudes, so a diagonal step from a neighbour at (2, 0) offers
        // (3, 1), squared length 10.
        long cx = dx[n] + Math.Abs(ox), cy = dy[n] + Math.Abs(oy);
        if (cx * cx + cy * cy < (long)dx[i] * dx[i] + (long)dy[i] * dy[i])
        {
            dx[i] = (int)cx;
            dy[i] = (int)cy;
        }
    }
}
