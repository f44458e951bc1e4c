/*
 * Walks a draw list in order and paints its image commands into a byte buffer of 3 bytes per
 * pixel, rows from the top. The buffer starts filled with the background, and each command blends
 * over what earlier ones left, so list order decides what covers what. Commands of other kinds are
 * passed over.
 */
namespace Kesto.UI;

/// <summary>Draws image commands into an RGB frame on the CPU (nearest-neighbour sprites, alpha blending, clipping).</summary>
internal static class SoftwareRenderer
{
    public static ScreenFrame Render(DrawList list, int width, int height, Color background)
    {
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < width * height; i++)
        {
            rgb[i * 3] = background.R8;
            rgb[i * 3 + 1] = background.G8;
            rgb[i * 3 + 2] = background.B8;
        }
        for (var i = 0; i < list.Count; i++)
        {
            ref var command = ref list[i];
            if (command.Kind == DrawKind.Image) DrawImage(rgb, width, height, command);
        }
        return new ScreenFrame(width, height, rgb);
    }

    private static void DrawImage(byte[] rgb, int width, int height, in DrawCommand command)
    {
        var area = command.Rect.Intersect(command.Clip).Intersect(new Rect(0, 0, width, height));
        if (area.Width <= 0 || area.Height <= 0) return;
        var pixels = command.Sprite?.Pixels;
        // A pixel is painted when its centre lies inside the area, left edge included and right
        // edge excluded: from 1.5 to 3.5 gives pixels 1 and 2. Rectangles that share an edge
        // therefore never paint the same pixel twice.
        var x0 = (int)MathF.Ceiling(area.X - 0.5f);
        var x1 = (int)MathF.Ceiling(area.XMax - 0.5f);
        var y0 = (int)MathF.Ceiling(area.Y - 0.5f);
        var y1 = (int)MathF.Ceiling(area.YMax - 0.5f);
        for (var y = y0; y < y1; y++)
        {
            // Command coordinates count y upwards while the buffer starts at the top row, so with
            // height 10, y 0 lands in row 9.
            var row = (height - 1 - y) * width;
            var v = 1f - (y + 0.5f - command.Rect.Y) / command.Rect.Height;
            for (var x = x0; x < x1; x++)
            {
                float r = command.Color.R, g = command.Color.G, b = command.Color.B, a = command.Color.A;
                if (pixels is not null)
                {
                    // Measured against the command's whole rectangle, not the clipped area, so
                    // clipping crops the sprite instead of squeezing it.
                    var u = (x + 0.5f - command.Rect.X) / command.Rect.Width;
                    var px = Math.Clamp((int)(u * pixels.Width), 0, pixels.Width - 1);
                    var py = Math.Clamp((int)(v * pixels.Height), 0, pixels.Height - 1);
                    var s = (py * pixels.Width + px) * 4;
                    r *= pixels.Rgba[s] / 255f;
                    g *= pixels.Rgba[s + 1] / 255f;
                    b *= pixels.Rgba[s + 2] / 255f;
                    a *= pixels.Rgba[s + 3] / 255f;
                }
                if (a <= 0) continue;
                var d = (row + x) * 3;
                rgb[d] = Blend(rgb[d], r, a);
                rgb[d + 1] = Blend(rgb[d + 1], g, a);
                rgb[d + 2] = Blend(rgb[d + 2], b, a);
            }
        }
    }

    private static byte Blend(byte under, float over, float alpha) =>
        (byte)MathF.Round(Math.Clamp(under / 255f * (1 - alpha) + over * alpha, 0f, 1f) * 255f);
}
