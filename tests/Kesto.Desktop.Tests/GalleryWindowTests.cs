using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>The gallery drawn in a real window (under Xvfb in CI), read back and checked at known points.</summary>
public class GalleryWindowTests
{
    private static readonly Color Background = Parse("#1B2430");
    private static readonly Color Magenta = Parse("#FF00FF");
    private static readonly Color Outline = Parse("#830072");

    private static Color Parse(string html) => Color.TryParseHtml(html, out var c) ? c : throw new ArgumentException(html);

    private static bool Near(Color a, Color b, float tolerance = 0.12f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void TheGalleryShowsItsSpriteClippedImageAndOutlinedChineseText()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        using var host = new HeadlessHost();
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        PackagedContent.Root = content;
        var scenes = new FolderSceneSource(Path.Combine(content, "Scenes"));
        Scenes.AddSource(scenes);
        using var window = DesktopWindow.Open("Gallery test", 1280, 720);
        Scenes.Load("gallery");
        for (var i = 0; i < 5; i++) window.Frame(1f / 60f);

        var shot = ScreenCapture.CaptureRgb();
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        var png = Png.Decode(shot.EncodeToPng());
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The star sprite at (40, 480) 128 x 128: its yellow centre.
        var star = shot.GetPixel(104, 544);
        Assert.True(Near(star, new Color(1f, 214 / 255f, 0f)), $"star centre {star}");
        // The magenta bar starts 150 units into the 300-wide mask at x 520 and is 400 long: seen inside, cut at 820.
        Assert.True(Near(shot.GetPixel(700, 544), Magenta), $"inside mask {shot.GetPixel(700, 544)}");
        Assert.True(Near(shot.GetPixel(835, 544), Background), $"past the mask {shot.GetPixel(835, 544)}");
        // The outlined Chinese title: a white face inside a purple outline, within its rectangle.
        int outline = 0, face = 0;
        for (var y = 340; y < 450; y += 2)
        {
            for (var x = 40; x < 660; x += 2)
            {
                var c = shot.GetPixel(x, y);
                if (Near(c, Outline)) outline++;
                else if (Near(c, Color.White, 0.06f)) face++;
            }
        }
        Assert.True(outline > 300, $"outline pixels {outline}");
        Assert.True(face > 300, $"face pixels {face}");
        Scenes.RemoveSource(scenes);
    }
}
