/*
 * Draws the boot in a real window and judges it by counting pixels of certain colours inside the
 * rectangles of the screen's objects. The test slows one file to hold the download midway, takes a
 * picture, compares it with the bar's value and the labels, and then lets the boot finish. Frames
 * are driven through the window here, by Run, instead of through the world's own stepping, so that
 * each one is drawn.
 */
using Kesto;
using Kesto.Desktop;
using Kesto.Servers.Faults;
using Kesto.UI;

namespace DrelBoot.Components.Tests;

/// <summary>The boot screen drawn in a real 1280x720 window (Xvfb in CI); the pictures go to ".out/screenshots".</summary>
public class BootWindowTests
{
    [Fact]
    public void Mid_download_the_screen_shows_the_bar_its_percentage_and_a_chinese_banner_text()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        using var world = new BootWorld();
        // The slowed scene file keeps the bar between its bounds long enough to be photographed.
        world.Server.Faults.Set(world.FileKey(BootWorld.BusinessScene), FaultMode.Parse("slow:600"));
        using var window = DesktopWindow.Open("Boot", 1280, 720);

        world.Start();
        Run(window, () => world.Logged(BootWorld.Entry("热更开始")));
        Run(window, () => world.Progress.Value is > 0.5f and < 0.9f);
        for (var i = 0; i < 20; i++) window.Frame(1f / 30);
        var shot = Shoot("boot-download.png");

        // No frame runs between the picture and this read, so the value is the one that was drawn.
        var value = world.Progress.Value;
        var bar = WorldRect("BootCanvas/ProgressBar");
        var filledEnd = bar.X + value * bar.Width;
        // The area is inset by 20 at each end and 6 at top and bottom to leave out the edges; four
        // fifths of it must be gold.
        Assert.True(Count(shot, new Rect(bar.X + 20, bar.Y + 6, filledEnd - bar.X - 40, bar.Height - 12), IsGold) > 0.8f * (filledEnd - bar.X - 40) * (bar.Height - 12),
            "the filled part of the bar is not gold");
        // Starts 30 past the filled end and stops 10 short of the bar's right edge.
        Assert.True(Count(shot, new Rect(filledEnd + 30, bar.Y + 6, bar.XMax - filledEnd - 40, bar.Height - 12), IsGold) == 0, "the bar is filled past its value");
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.00}%", value * 100),
            Engine.Find("BootCanvas/ProgressBar/Percentage")!.GetComponent<TextMeshLabel>()!.Text);
        Assert.True(Count(shot, WorldRect("BootCanvas/ProgressBar/Percentage"), IsWhite) > 100, "no percentage text drawn");

        // The item in the centre is the one at full scale; Single fails if none or several are.
        var centre = Engine.Find("BootCanvas/Banner/Viewport/Content_OfSnapScroller")!.Children
            .Select(c => c.GetComponent<BootBannerItem>()!).Single(c => MathF.Abs(c.Transform.LocalScale.X - 1) < 0.01f);
        Assert.Equal("每天免費簽到領豪華獎勵", centre.label!.Text);
        Assert.True(Count(shot, centre.label.RectTransform.WorldRect, IsBannerText) > 400, "no banner text drawn");

        world.Server.Faults.ClearAll();
        Run(window, () => world.InBusinessScene, 0.5f);
        window.Frame(1f / 30);
        Shoot("boot-business.png");
    }

    /// <summary>
    /// The limit of 90 s is real time, whatever frame length is passed. A condition that already
    /// holds runs no frame.
    /// </summary>
    private static void Run(DesktopWindow window, Func<bool> done, float frameSeconds = 1f / 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(90)) throw new TimeoutException("The boot did not get there in time.");
            window.Frame(frameSeconds);
        }
    }

    /// <summary>
    /// Gold needs blue below 0.45 and banner text above 0.6, so no pixel counts as both.
    /// </summary>
    private static bool IsGold(Color c) => c.R > 0.8f && c.G > 0.4f && c.B < 0.45f;

    private static bool IsWhite(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;

    private static bool IsBannerText(Color c) => c.R > 0.9f && c.G > 0.85f && c.B > 0.6f;

    private static Rect WorldRect(string path) => Engine.Find(path)!.RectangleTransform!.WorldRect;

    /// <summary>
    /// Bounds are cut to whole pixels and clamped to the picture, with the far edge left out: 10.7
    /// to 20.2 covers pixels 10 to 19. An area outside the picture gives 0.
    /// </summary>
    private static int Count(Texture shot, Rect area, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, (int)area.Y); y < Math.Min(shot.Height, (int)area.YMax); y++)
        {
            for (var x = Math.Max(0, (int)area.X); x < Math.Min(shot.Width, (int)area.XMax); x++)
                if (match(shot.GetPixel(x, y))) count++;
        }

        return count;
    }

    private static Texture Shoot(string name)
    {
        // Climbs from the test's output folder to the one holding the solution file; if none does,
        // the pictures go below the output folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kesto.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, ".out", "screenshots");
        ScreenCapture.WritePng(Path.Combine(folder, name));
        return ScreenCapture.CaptureRgb();
    }
}
