/*
 * Exercises the emulated Android framework through the Java bridge: package manager, activity,
 * toasts and the UI thread. A test opens a HeadlessHost with an Android profile first, because
 * AndroidRuntime.Current belongs to the current device, and then reaches the activity through the
 * static CurrentActivityField of PlayerClass. Work posted to UiThread runs on another thread, so
 * WaitIdle has to come before its effects are read. Results are checked in values returned, in the
 * runtime's Calls and Toasts, in the host's log or in the drawn frame.
 */
using Kesto.UI;

namespace Kesto.Android.Tests;

public class AndroidFrameworkTests
{
    [Fact]
    public void PackageManagerGivesTheProfilesVersion()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        using var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
        using var manager = activity.Call<JavaObject>("getPackageManager");
        var name = activity.Call<string>("getPackageName");
        // The 0 is Android's flags argument. The values expected below come from the profile that
        // Devices.Android builds, where the version code is a number and the version name a text.
        using var info = manager.Call<JavaObject>("getPackageInfo", name, 0);

        Assert.Equal("com.zuvo.test", name);
        Assert.Equal("2.3.4", info.Get<string>("versionName"));
        Assert.Equal(234, info.Get<int>("versionCode"));
        // A package other than the profile's own raises the Java exception. Its Message is the
        // Java class name, a colon and the detail.
        var other = Assert.Throws<JavaException>(() => manager.Call<JavaObject>("getPackageInfo", "com.other", 0));
        Assert.Equal("android.content.pm.PackageManager$NameNotFoundException: com.other", other.Message);
    }

    [Fact]
    public void AnEngineResetEndsTheAndroidSideAndForgetsThePackagedAssetsFolder()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var android = AndroidRuntime.Current;
        // Read before the override, so that the check after the reset compares with the real
        // starting folder and not with a path written into the test.
        var shipped = PackagedAssets.Folder;
        PackagedAssets.Folder = host.DataRoot;

        Engine.Reset();

        Assert.Equal(shipped, PackagedAssets.Folder);
        // The variable still holds the runtime from before the reset. Its UI thread must refuse
        // new work, while AndroidRuntime.Current gives a different instance.
        Assert.Throws<ObjectDisposedException>(() => android.UiThread.Post(() => { }));
        Assert.NotSame(android, AndroidRuntime.Current);
    }

    [Fact]
    public void RunOnUiThreadRunsTheRunnableLaterOnTheUiThread()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var android = AndroidRuntime.Current;
        using var gate = new ManualResetEventSlim();
        // Blocks the UI thread so that the runnable queued behind it cannot start yet. Without the
        // gate, the null check below would race with the runnable.
        android.UiThread.Post(gate.Wait);
        int? ranOn = null;
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        using var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);

        activity.Call("runOnUiThread", new JavaRunnable(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Null(ranOn);
        gate.Set();

        Assert.True(android.UiThread.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.NotNull(ranOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
        // The last record is the runOnUiThread call: # marks an instance method, and an object
        // argument is printed as its Java class in angle brackets.
        Assert.Equal("com.kesto.player.KestoPlayerActivity#runOnUiThread(<kesto.bridge.ScriptRunnable>)", android.Calls[^1].ToString());
    }

    [Fact]
    public void ToastsAreMadeOnTheUiThreadOnlyAndDrawnOneAfterAnotherForTheirDuration()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        // Display.Current is static, so the finally block puts the old one back even when an
        // assertion fails. Otherwise later tests would draw to this display.
        var previous = Display.Current;
        var display = new HeadlessDisplay(1280, 720);
        Display.Current = display;
        try
        {
            var android = AndroidRuntime.Current;
            using var player = new JavaClass(AndroidRuntime.PlayerClass);
            using var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
            using var toastClass = new JavaClass("android.widget.Toast");
            // The test thread has no Looper, so makeText fails here, while the same method works
            // inside the posted action below.
            var offThread = Assert.Throws<JavaException>(() => toastClass.CallStatic<JavaObject>("makeText", activity, "x", 0));
            Assert.Equal("java.lang.RuntimeException: Can't toast on a thread that has not called Looper.prepare()", offThread.Message);

            android.UiThread.Post(() =>
            {
                var length = toastClass.GetStatic<int>("LENGTH_LONG");
                // One toast passes its text as a java.lang.String object and the other as a C#
                // string, so both forms must fit makeText.
                using var text = new JavaObject("java.lang.String", "你好");
                using var first = toastClass.CallStatic<JavaObject>("makeText", activity, text, length);
                first.Call("show");
                using var second = toastClass.CallStatic<JavaObject>("makeText", activity, "second", toastClass.GetStatic<int>("LENGTH_SHORT"));
                second.Call("show");
            });
            Assert.True(android.UiThread.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.Equal([new ShownToast("你好", TimeSpan.FromSeconds(3.5)), new ShownToast("second", TimeSpan.FromSeconds(2))], android.Toasts);

            host.Step();
            var overlay = ToastOverlay.Find();
            Assert.Equal("你好", overlay.Showing);
            var frame = display.ReadScreen();
            // Byte offset of the pixel in the middle of row Height - 100, at three bytes a pixel.
            // For a 1280 by 720 frame that is (620 * 1280 + 640) * 3 = 2382720.
            var below = ((frame.Height - 100) * frame.Width + frame.Width / 2) * 3;
            Assert.Equal(new byte[] { 30, 30, 30 }, frame.Rgb[below..(below + 3)]);
            Assert.Equal(new byte[] { 0, 0, 0 }, frame.Rgb[..3]);

            // 34 steps of 0.1 s make 3.4 s, just short of the 3.5 s of a long toast. Two more pass
            // that mark and bring up the second, and 21 more make 2.1 s, past its 2 s.
            host.Step(34, 0.1f);
            Assert.Equal("你好", overlay.Showing);
            host.Step(2, 0.1f);
            Assert.Equal("second", overlay.Showing);
            host.Step(21, 0.1f);
            Assert.Null(overlay.Showing);
        }
        finally
        {
            Display.Current = previous;
        }
    }

    [Fact]
    public void UncaughtFailureOnTheUiThreadIsLoggedAndTheThreadGoesOn()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var ui = AndroidRuntime.Current.UiThread;
        var later = false;
        ui.Post(() => throw new InvalidOperationException("step broke"));
        // Queued behind the failing action, so it runs only if the thread outlives the exception.
        ui.Post(() => later = true);

        Assert.True(ui.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.True(later);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Android UI thread: uncaught exception: ") && e.Text.Contains("step broke"));
    }

}
