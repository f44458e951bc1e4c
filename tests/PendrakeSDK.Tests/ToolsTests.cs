/*
 * Checks the static Tools methods against an emulated Android device, by comparing return values,
 * engine log lines, recorded Java calls and the count of open Java handles. BridgeHost supplies
 * the engine and device, Faults makes chosen Java calls fail, and ScreenFixture gives the capture
 * tests a display with known colours. Utility calls turn a Java failure into log lines and a
 * fallback value, whereas the version and activity getters let it reach the caller. Toasts run on
 * the emulated UI thread and captures run as engine routines, so those tests must wait for the
 * thread or step the engine before looking at results.
 */
using BigGustave;
using Kesto;
using Kesto.Android;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class ToolsTests
{
    /// <summary>
    /// Shared by the injected faults and the expected call texts, which must name the same Java
    /// class.
    /// </summary>
    private const string KestoActivity = "com.zuvo.sdkmanager.KestoActivity";

    [Fact]
    public void UtilitiesCallKestoActivityAndLogBeforeTheCall()
    {
        using var host = new BridgeHost();
        var assets = Directory.CreateDirectory(Path.Combine(host.Engine.DataRoot, "assets")).FullName;
        File.WriteAllText(Path.Combine(assets, "address.dat"), "{\"DefaultServer\":\"a\"}");
        var image = Path.Combine(host.Engine.DataRoot, "x.png");
        // One byte is enough, since the test looks at the sharing call and not at a picture.
        File.WriteAllBytes(image, [0]);
        PackagedAssets.Folder = assets;

        Assert.Equal("{\"DefaultServer\":\"a\"}", Tools.readFileFromAssets("address.dat"));
        Assert.Equal(1, Tools.ShareText("hello"));
        Assert.Equal(1, Tools.ShareImage(image));
        Tools.OpenMarket();

        // ShareText leaves no line here, so four calls give three lines. The two spaces after each
        // name are part of the expected text, even after OpenMarket, which has no argument.
        Assert.Equal(["readFileFromAssets  address.dat", "ShareImage  " + image, "OpenMarket  "], host.Log);
        Assert.Equal(
            [
                KestoActivity + ".readFileFromAssets(\"address.dat\")", KestoActivity + ".ShareText(\"hello\")",
                KestoActivity + ".ShareImage(\"" + image + "\")", KestoActivity + ".OpenMarket()",
            ],
            host.Android.Calls.Where(c => c.Kind == JavaCallKind.Static).Select(c => c.ToString()));
        // Zero open handles means that the Java objects taken during the calls were released
        // again.
        Assert.Equal(0, host.Android.Vm.OpenHandles);
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zuvo.test"], host.Engine.Device.OpenedUrls);
    }

    /// <summary>
    /// Each row holds the method, the lines it logs before calling Java, and the value it returns
    /// on failure. OpenMarket returns nothing, so its null comes from the Call helper.
    /// </summary>
    public static TheoryData<string, string[], object?> Failures => new()
    {
        { "ShareText", [], 0 },
        { "ShareImage", ["ShareImage  /tmp/shot.png"], 0 },
        { "OpenMarket", ["OpenMarket  "], null },
        { "readFileFromAssets", ["readFileFromAssets  address.dat"], "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailingCallIsLoggedInTwoLinesAndGivesTheFallback(string method, string[] before, object? fallback)
    {
        using var host = new BridgeHost();
        host.Android.Faults.Fail(KestoActivity, method, "boom");

        var result = Call(method);

        Assert.Equal(fallback, result);
        // The failure adds two lines after the usual ones: the exception text, then the stack
        // trace starting with "   at ". For ShareImage that makes 1 + 2 = 3 lines, for ShareText 0
        // + 2 = 2.
        Assert.Equal(before.Length + 2, host.Log.Count);
        Assert.Equal(before, host.Log.Take(before.Length));
        Assert.Equal($"Tools {method} java.lang.RuntimeException: boom", host.Log[before.Length]);
        Assert.StartsWith($"Tools {method}    at ", host.Log[before.Length + 1]);
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    [Fact]
    public void MissingAssetIsTheEmptyText()
    {
        using var host = new BridgeHost();
        // The data root holds no address.dat, so the read fails in Java and takes the same
        // fallback path as an injected fault. Take(2) leaves out the stack trace line.
        PackagedAssets.Folder = host.Engine.DataRoot;

        Assert.Equal("", Tools.readFileFromAssets("address.dat"));
        Assert.Equal(["readFileFromAssets  address.dat", "Tools readFileFromAssets java.io.FileNotFoundException: address.dat"], host.Log.Take(2));
    }

    [Theory]
    [InlineData("ShareText")]
    [InlineData("ShareImage")]
    [InlineData("OpenMarket")]
    [InlineData("readFileFromAssets")]
    public void MissingKestoActivityReachesTheCallerWithoutALine(string method)
    {
        using var host = new BridgeHost();
        host.Android.Faults.MissingClass(KestoActivity);
        // Unlike a failing method, a missing class is not caught. The empty log also shows that
        // the class is looked up before the line that normally precedes the call.
        Assert.Equal("java.lang.ClassNotFoundException: " + KestoActivity, Assert.Throws<JavaException>(() => Call(method)).Message);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void VersionComesFromThePackageManagerAndEveryHandleIsReleased()
    {
        using var host = new BridgeHost();
        Assert.Equal("2.3.4", Tools.GetVersionName());
        Assert.Equal(234, Tools.GetVersionCode());
        Assert.Equal(0, host.Android.Vm.OpenHandles);
        // Only the first six calls are compared because they belong to GetVersionName; those of
        // GetVersionCode follow them.
        Assert.Equal(
            [
                "class " + AndroidRuntime.PlayerClass, AndroidRuntime.PlayerClass + ".currentActivity",
                "com.kesto.player.KestoPlayerActivity#getPackageManager()", "com.kesto.player.KestoPlayerActivity#getPackageName()",
                "android.content.pm.PackageManager#getPackageInfo(\"com.zuvo.test\", 0)", "android.content.pm.PackageInfo#versionName",
            ],
            host.Android.Calls.Take(6).Select(c => c.ToString()));

        // The fault strikes when the player class, activity and package manager have already been
        // used, so the zero count below proves that handles are released on the exception path
        // too.
        host.Android.Faults.Fail("android.content.pm.PackageManager", "getPackageInfo", "gone");
        Assert.Throws<JavaException>(() => Tools.GetVersionName());
        Assert.Throws<JavaException>(() => Tools.GetVersionCode());
        Assert.Equal(0, host.Android.Vm.OpenHandles);
        Assert.Empty(host.Log);
    }

    [Fact]
    public void CurrentActivityIsHandedToTheCaller()
    {
        using var host = new BridgeHost();
        var activity = Tools.GetCurrentActivity();
        Assert.Same(host.Android.Activity, activity.Target);
        // The one open handle is the returned activity: the caller owns it and must dispose it.
        Assert.Equal(1, host.Android.Vm.OpenHandles);
        activity.Dispose();

        host.Android.Faults.MissingMember(AndroidRuntime.PlayerClass, AndroidRuntime.CurrentActivityField);
        Assert.Throws<JavaException>(() => Tools.GetCurrentActivity());
        // Covers two things: the Dispose above gave its handle back, and the failed lookup left
        // none behind.
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    [Theory]
    [InlineData("你好，世界")]
    [InlineData("")]
    public void ToastReturnsBeforeItShowsThenShowsShortOnTheUiThread(string message)
    {
        using var host = new BridgeHost();
        var ui = host.Android.UiThread;
        using var gate = new ManualResetEventSlim();
        // Blocks the UI thread until the gate opens. Without it the toast could appear before the
        // empty check below, and the result would depend on timing; a ShowToast that waited for
        // the UI thread would hang here.
        ui.Post(gate.Wait);

        Tools.ShowToast(message);
        Assert.Empty(host.Android.Toasts);
        gate.Set();

        Assert.True(ui.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal([new ShownToast(message, TimeSpan.FromSeconds(2))], host.Android.Toasts);
        // The overlay is checked only after an engine step, whereas the device's own toast list is
        // filled by the UI thread.
        host.Engine.Step();
        Assert.Equal(message, ToastOverlay.Find().Showing);
        Assert.Empty(host.Log);
        Assert.Equal(0, host.Android.Vm.OpenHandles);
        Assert.Contains(host.Android.Calls, c => c.ToString() == $"android.widget.Toast.makeText(<com.kesto.player.KestoPlayerActivity>, \"{message}\", 0)");
    }

    [Fact]
    public void ToastFailureOnTheMainThreadIsOneErrorLine()
    {
        using var host = new BridgeHost();
        // This fault hits the hand-over itself, which runs inside ShowToast on the calling thread,
        // so ShowToast can catch it and log its own error line.
        host.Android.Faults.Fail("com.kesto.player.KestoPlayerActivity", "runOnUiThread", "no window");
        Tools.ShowToast("hi");
        var entry = Assert.Single(host.Engine.Log.Entries);
        Assert.Equal((LogLevel.Error, "Toast 显示失败: java.lang.RuntimeException: no window"), (entry.Level, entry.Text));
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    [Fact]
    public void ToastFailureOnTheUiThreadGoesBackToTheJavaBridge()
    {
        using var host = new BridgeHost();
        // Here the hand-over works and makeText fails later on the UI thread, outside the reach of
        // ShowToast's own handling. The bridge logs it instead, so the text lacks the toast
        // prefix.
        host.Android.Faults.Fail("android.widget.Toast", "makeText", "no toast service");
        Tools.ShowToast("hi");
        Assert.True(host.Android.UiThread.WaitIdle(TimeSpan.FromSeconds(10)));
        var entry = Assert.Single(host.Engine.Log.Entries);
        Assert.StartsWith("Android UI thread: uncaught exception: ", entry.Text);
        Assert.DoesNotContain("Toast 显示失败", entry.Text);
        Assert.Equal(0, host.Android.Vm.OpenHandles);
        Assert.Empty(host.Android.Toasts);
    }

    [Fact]
    public void CaptureWritesTheScreenAsRgbPngAndSharesItTwiceInARowLeavingTheLaterOne()
    {
        using var host = new BridgeHost();
        // Declared after the host, so it is disposed first and puts the previous display back
        // before the engine goes.
        using var screen = new ScreenFixture(48, 27);
        screen.Fill.Color = new Color(1, 0, 0);
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var routine = Tools.CaptureAndSave();
        // Creating the routine does nothing by itself: a step passes and the log is still empty
        // until StartRoutine.
        host.Engine.Step();
        Assert.Empty(host.Log);

        owner.StartRoutine(routine);
        // StartRoutine runs the routine up to its first wait, giving one line; the remaining four
        // lines come in the next step.
        Assert.Equal(["ShareImage 1"], host.Log);
        host.Engine.Step();
        screen.Fill.Color = new Color(0, 0, 1);
        owner.StartRoutine(Tools.CaptureAndSave());
        host.Engine.Step();

        var path = Path.Combine(host.Engine.Device.TemporaryCachePath, "screenshot.png");
        string[] capture = ["ShareImage 1", "ShareImage 2", "ShareImage 3", "ShareImage 4", "ShareImage  " + path];
        Assert.Equal([.. capture, .. capture], host.Log);
        // Both captures write to the same name, so the second replaces the first and one file
        // remains.
        Assert.Equal(["screenshot.png"], Directory.GetFiles(host.Engine.Device.TemporaryCachePath).Select(Path.GetFileName));
        var png = Png.Open(File.ReadAllBytes(path));
        Assert.Equal((48, 27, false), (png.Width, png.Height, png.HasAlphaChannel));
        // (47, 26) is the last pixel of a 48 by 27 image. Blue there shows that the file holds the
        // second capture, not the red first one.
        var corner = png.GetPixel(47, 26);
        Assert.Equal((0, 0, 255), (corner.R, corner.G, corner.B));
    }

    [Fact]
    public void AnObjectDestroyedInTheUpdateThatStartsTheCaptureIsNotInTheScreenshot()
    {
        using var host = new BridgeHost();
        using var screen = new ScreenFixture(48, 27);
        screen.Fill.Color = new Color(0, 0, 1);
        // The red cover is drawn over the blue fill, so a capture taken before the destruction
        // took effect would give a red centre.
        var cover = screen.AddFill();
        cover.Color = new Color(1, 0, 0);
        var owner = new SceneObject("Owner").AddComponent<RemoverWithCapture>();
        owner.Target = cover.SceneObject;

        host.Engine.Step();

        var png = Png.Open(File.ReadAllBytes(Path.Combine(host.Engine.Device.TemporaryCachePath, "screenshot.png")));
        var centre = png.GetPixel(24, 13);
        Assert.Equal((0, 0, 255), (centre.R, centre.G, centre.B));
    }

    [Fact]
    public void FailureInsideTheCaptureEndsTheRoutineAndTheEngineLogsIt()
    {
        using var host = new BridgeHost();
        using var screen = new ScreenFixture(8, 8);
        // A directory with the screenshot's name makes writing the file fail.
        Directory.CreateDirectory(Path.Combine(host.Engine.Device.TemporaryCachePath, "screenshot.png"));
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        var routine = owner.StartRoutine(Tools.CaptureAndSave());
        host.Engine.Step();

        Assert.True(routine.IsDone);
        // "ShareImage 4" is missing, so the write lies between the third and fourth lines. The one
        // entry after them is the engine's error.
        Assert.Equal(["ShareImage 1", "ShareImage 2", "ShareImage 3"], host.Log.Take(3));
        Assert.Equal(LogLevel.Error, Assert.Single(host.Engine.Log.Entries.Skip(3)).Level);
    }

    /// <summary>
    /// Maps a theory's method name to a call with fixed arguments. These must match the log lines
    /// listed in Failures, such as /tmp/shot.png; any name not listed falls to readFileFromAssets.
    /// </summary>
    private static object? Call(string method)
    {
        switch (method)
        {
            case "ShareText": return Tools.ShareText("hello");
            case "ShareImage": return Tools.ShareImage("/tmp/shot.png");
            case "OpenMarket": Tools.OpenMarket(); return null;
            default: return Tools.readFileFromAssets("address.dat");
        }
    }

    /// <summary>In its first update destroys its target and starts a capture.</summary>
    private sealed class RemoverWithCapture : Component
    {
        /// <summary>
        /// Must be set before the first engine step, since OnUpdate uses it at once.
        /// </summary>
        public SceneObject? Target;

        protected override void OnUpdate()
        {
            // Destroying first and capturing in the same update is the case under test: the
            // routine starts while the removal is as recent as it can be.
            Engine.Destroy(Target);
            StartRoutine(Tools.CaptureAndSave());
            // Stops later updates from destroying the target again and starting another capture.
            Enabled = false;
        }
    }
}
