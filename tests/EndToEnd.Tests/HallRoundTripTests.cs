/*
 * Drives the whole app in this process, from boot to the hall, into each game for one spin and
 * back, once headless and once in a real window. Both tests share the VisitEveryGame loop, and the
 * window test passes it a callback that takes a screenshot mid-spin. Progress is read from the
 * scene address, the log texts and the reels' IsScrolling flags, so each step waits for its
 * condition instead of a fixed delay. The servers come from the collection's shared DemoFixture.
 */
using Kesto;
using Kesto.Demo;

namespace EndToEnd.Tests;

/// <summary>From the downloaded hall into each local game, one spin, and back through the exit event.</summary>
[Collection(InProcessCollection.Name)]
public sealed class HallRoundTripTests(DemoFixture demo)
{
    private readonly DemoPaths _paths = demo.Paths;

    /// <summary>
    /// Counts the successful-response log texts so far. The number only has meaning against an
    /// earlier count, as VisitEveryGame uses it.
    /// </summary>
    private static int Answers(InProcessApp app) => app.Host.Log.Texts.Count(t => t.StartsWith("⬆⬆⬆⬆ 成功响应:", StringComparison.Ordinal));

    [Fact]
    public void EveryGameOpensFromTheHallSpinsAndReturns()
    {
        using var app = new InProcessApp();
        app.BootToBusiness();
        VisitEveryGame(app, _ => { });
    }

    [Fact]
    public void TheSameRoadInAWindowDrawsTheBootScreenTheHallAndEachGame()
    {
        // Checked before the app is created, so a missing display gives this message and not an
        // error from opening the window.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        var folder = Directory.CreateDirectory(Path.Combine(_paths.RepositoryRoot, ".out", "screenshots", "end-to-end")).FullName;
        using var app = new InProcessApp(window: true);
        Scenes.Load(InProcessApp.BootScene);
        app.Step(20);
        // More than 10 distinct colours on the sampling grid means something was drawn; a blank
        // frame gives 1.
        Assert.True(Shoot(folder, "boot.png") > 10, "the boot screen is blank");
        app.RunUntilScene(InProcessApp.BusinessScene);
        app.Step(10);
        Assert.True(Shoot(folder, "hall.png") > 10, "the hall is blank");
        TryTheHallsNativeButtons(app, folder);
        VisitEveryGame(app, game => Assert.True(Shoot(folder, $"game{game}-spin.png") > 40, $"game {game} shows too few colours mid-spin"));
    }

    /// <summary>The login answer, the toast and the screenshot of the hall, through the emulated native layer.</summary>
    private static void TryTheHallsNativeButtons(InProcessApp app, string folder)
    {
        app.ClickBoundButton("Login");
        // The answer arrives some frames after the click, so the label is polled until its text
        // has the expected start.
        app.RunUntil(() => HallStatus().StartsWith("Login ret=", StringComparison.Ordinal), "the login answer");

        // Taken before the click, as the reference frame for the pixel comparison below.
        var before = Kesto.UI.ScreenCapture.CaptureRgb();
        app.ClickBoundButton("Toast");
        app.RunUntil(() => Kesto.Android.AndroidRuntime.Current.Toasts.Count > 0, "the toast");
        // The toast is listed before it is necessarily on screen; these frames let it be drawn
        // before the capture.
        app.Step(10);
        Assert.True(Shoot(folder, "toast.png") > 0);
        Assert.True(ChangedPixels(before, Kesto.UI.ScreenCapture.CaptureRgb()) > 500, "the toast is not drawn");

        var screenshot = Path.Combine(Kesto.DataPaths.TemporaryCache, "screenshot.png");
        app.ClickBoundButton("Capture");
        app.RunUntil(() => File.Exists(screenshot), "screenshot.png");
    }

    /// <summary>
    /// Compares every second pixel in both directions, so one sample stands for a 2 by 2 block: at
    /// 1280 by 720 that is 640 × 360 = 230,400 samples, and a count of 500 is about 0.2 % of them.
    /// Both textures must have the same size, since the loop bounds come from the first one alone.
    /// </summary>
    private static int ChangedPixels(Kesto.UI.Texture a, Kesto.UI.Texture b)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) changed++;
        }

        return changed;
    }

    /// <summary>
    /// Gives an empty string while the hall or its label is missing, so callers can poll it during
    /// a scene change.
    /// </summary>
    private static string HallStatus() => Engine.Find("Canvas/Hall/Status")?.GetComponent<Kesto.UI.TextMeshLabel>()?.Text ?? "";

    /// <summary>Writes the last drawn frame and gives the number of distinct colours on a coarse grid of it.</summary>
    private static int Shoot(string folder, string name)
    {
        Kesto.UI.ScreenCapture.WritePng(Path.Combine(folder, name));
        var shot = Kesto.UI.ScreenCapture.CaptureRgb();
        var seen = new HashSet<Kesto.Color>();
        // A step of 8 gives 160 × 90 = 14,400 samples for a 1280 by 720 frame.
        for (var y = 0; y < shot.Height; y += 8)
        {
            for (var x = 0; x < shot.Width; x += 8)
                seen.Add(shot.GetPixel(x, y));
        }

        return seen.Count;
    }

    /// <param name="midSpin">Called with the game number while its reels spin.</param>
    private static void VisitEveryGame(InProcessApp app, Action<int> midSpin)
    {
        string[] games = ["Assets/Main/Scenes/Game1", "Assets/Main/Scenes/Game3", "Assets/Main/Scenes/Game5"];
        for (var i = 0; i < games.Length; i++)
        {
            // Counted before the click, so an answer that arrives while the scene is still loading
            // is not missed.
            var answers = Answers(app);
            app.ClickBoundButton("OpenGame", i);
            app.RunUntilScene(games[i]);
            app.RunUntil(() => Answers(app) > answers, "the game's state from the game API");

            app.ClickBoundButton("StartBtn");
            // Waiting for the start comes first: without it the later wait for still reels would
            // hold at once, before the spin began.
            app.RunUntil(() => InProcessApp.Reels().Any(InProcessApp.IsScrolling), "the reels to start");
            app.Step(20);
            // Turns the index into the number in the scene name: 0, 1, 2 become 1, 3, 5.
            midSpin(2 * i + 1);
            app.RunUntil(() => !InProcessApp.Reels().Any(InProcessApp.IsScrolling), "the reels to stop");
            Assert.DoesNotContain(app.Host.Log.Texts, t => t.Contains("请求失败"));

            app.ClickBoundButton("HallBtn");
            app.RunUntilScene(InProcessApp.BusinessScene);
            app.Step(2);
            Assert.NotNull(Engine.Find("Canvas/Hall"));
        }
    }
}
