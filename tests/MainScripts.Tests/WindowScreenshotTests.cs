/*
 * Draws all six scenes in a real window and judges the pictures by their pixels. One window serves
 * the whole loop, while each scene gets its own answers and its own GameScreen. Run steps frames
 * until a condition holds and Frames steps a fixed number, so each shot is taken at a chosen
 * moment: during the spin and after the win. Shoot saves the picture and returns its pixels, which
 * Colours and Count then examine within the rectangle of a scene object.
 */
using Kesto;
using Kesto.Desktop;
using Kesto.UI;

namespace MainScripts.Tests;

/// <summary>
/// The six game scenes drawn in a real 1280x720 window (Xvfb in CI), caught mid-spin and after a winning spin. The
/// pictures go to ".out/screenshots" of the repository.
/// </summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private static readonly Color Gold = new(1f, 0xD5 / 255f, 0x4F / 255f);

    private readonly GameApiServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void EachGameDrawsItsReelsMidSpinAndItsWinPanelAfterAWin()
    {
        // Fails with a readable message before any window is opened.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        var folder = ScreenshotFolder();
        using var window = DesktopWindow.Open("Local games", 1280, 720);
        for (var scene = 1; scene <= 6; scene++)
        {
            // Two scenes share each game: 1 and 2 give 1, 3 and 4 give 3, 5 and 6 give 5.
            var game = scene - (scene + 1) % 2;
            _server.AnswerWith($"/gameapi/vx_1000{game}/gameinfo", Answers.For(game, 1_000_000));
            // The new balance is 1,000,000 - 100 + 50,000, the old one less 100 plus the win.
            _server.AnswerWith($"/gameapi/vx_1000{game}/spin", Answers.For(game, 1_049_900, win: 50_000));
            using var screen = GameScreen.Open(scene, _server.GameApiUrl);
            Run(window, () => screen.SuccessfulAnswers == 1);
            Frames(window, 5);

            screen.Press("Spin");
            Run(window, () => screen.SuccessfulAnswers == 2);
            // Thirty frames of 1/30 s put the shot one second into the spin. The check that
            // follows makes sure that the columns have not stopped by then.
            Frames(window, 30);
            Assert.True(screen.ColumnsSpin);
            var reels = WorldRect(screen.Child(game == 1 ? "Board" : "Reels"));
            var midSpin = Shoot(folder, $"game{scene}-spin.png");
            // A blank or barely drawn board would give only a few distinct colours.
            Assert.True(Colours(midSpin, reels) > 40, $"scene {scene}: the reels show too few colours mid-spin");

            Run(window, () => !screen.ColumnsSpin);
            Frames(window, 5);
            var panel = screen.Child("Win");
            Assert.True(panel.ActiveSelf);
            var afterWin = Shoot(folder, $"game{scene}-win.png");
            Assert.True(Count(afterWin, WorldRect(panel), Gold) > 300, $"scene {scene}: no gold win text on the win panel");
        }
    }

    private static void Frames(DesktopWindow window, int count)
    {
        for (var i = 0; i < count; i++) window.Frame(1f / 30f);
    }

    private static void Run(DesktopWindow window, Func<bool> done)
    {
        // Game time advances by 1/30 s a frame, but the limit is real time, since the answers
        // arrive over a real connection and a frame count says nothing about how long that takes.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The game did not get there within a minute.");
            window.Frame(1f / 30f);
        }
    }

    private static Texture Shoot(string folder, string name)
    {
        // The file is for people to look at; the assertions use the capture returned below.
        ScreenCapture.WritePng(Path.Combine(folder, name));
        return ScreenCapture.CaptureRgb();
    }

    /// <summary>
    /// Clipped to the window, so that the loops over the area ask for no pixel outside the picture.
    /// </summary>
    private static Rect WorldRect(SceneObject obj) => obj.RectangleTransform!.WorldRect.Intersect(new Rect(0, 0, 1280, 720));

    private static int Colours(Texture shot, Rect area)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        // Looks at every third pixel in both directions, about one in nine. Skipped pixels can
        // only make the count too low, so passing a minimum stays meaningful.
        for (var y = (int)area.Y; y < (int)area.YMax; y += 3)
        {
            for (var x = (int)area.X; x < (int)area.XMax; x += 3)
                seen.Add((shot.GetPixel(x, y).R8, shot.GetPixel(x, y).G8, shot.GetPixel(x, y).B8));
        }

        return seen.Count;
    }

    private static int Count(Texture shot, Rect area, Color colour)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        {
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                var c = shot.GetPixel(x, y);
                // Each channel may be off by less than 0.1, which lets slightly blended text
                // pixels count as well.
                if (MathF.Abs(c.R - colour.R) < 0.1f && MathF.Abs(c.G - colour.G) < 0.1f && MathF.Abs(c.B - colour.B) < 0.1f) count++;
            }
        }
        return count;
    }

    /// <summary>".out/screenshots" beside the solution file, or beside the tests when run elsewhere.</summary>
    private static string ScreenshotFolder()
    {
        // Climbs from the test binaries until a folder holds the solution file. At the root Parent
        // is null, which ends the loop and selects the fallback below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kesto.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, ".out", "screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
