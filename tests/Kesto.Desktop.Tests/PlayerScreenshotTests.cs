using Kesto.Player;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>The player's own command line, run in this process: a window, the gallery, 60 frames, a screenshot at quit.</summary>
public sealed class PlayerScreenshotTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kesto-player-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Reset();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheGalleryRunsForSixtyFramesAndLeavesAPngOfTheLastOne()
    {
        var file = Path.Combine(_folder, "shots", "gallery.png");
        var code = PlayerCommand.Build().Parse(["--scene", "gallery", "--frames", "60", "--screenshot", file, "--data-root", Path.Combine(_folder, "data")]).Invoke();
        Assert.Equal(0, code);
        Assert.Equal(60, Time.FrameCount);
        var picture = Png.Decode(File.ReadAllBytes(file));
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The star's centre at (104, 544) from the bottom is row 720 - 1 - 544 from the top.
        var at = ((720 - 1 - 544) * 1280 + 104) * 4;
        Assert.Equal([255, 214, 0], picture.Rgba[at..(at + 3)]);
    }
}
