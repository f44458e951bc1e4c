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
        using var info = manager.Call<JavaObject>("getPackageInfo", name, 0);

        Assert.Equal("com.zuvo.test", name);
        Assert.Equal("2.3.4", info.Get<string>("versionName"));
        Assert.Equal(234, info.Get<int>("versionCode"));
        var other = Assert.Throws<JavaException>(() => manager.Call<JavaObject>("getPackageInfo", "com.other", 0));
        Assert.Equal("android.content.pm.PackageManager$NameNotFoundException: com.other", other.Message);
    }

    [Fact]
    public void RunOnUiThreadRunsTheRunnableLaterOnTheUiThread()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var android = AndroidRuntime.Current;
        using var gate = new ManualResetEventSlim();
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
        Assert.Equal("com.kesto.player.KestoPlayerActivity#runOnUiThread(<kesto.bridge.ScriptRunnable>)", android.Calls[^1].ToString());
    }

    [Fact]
    public void ToastsAreMadeOnTheUiThreadOnlyAndReachTheView()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var android = AndroidRuntime.Current;
        var view = new ToastRecorder();
        AndroidDisplay.ToastView = view;
        try
        {
            using var player = new JavaClass(AndroidRuntime.PlayerClass);
            using var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
            using var toastClass = new JavaClass("android.widget.Toast");
            using var text = new JavaObject("java.lang.String", "你好");
            var offThread = Assert.Throws<JavaException>(() => toastClass.CallStatic<JavaObject>("makeText", activity, text, 0));
            Assert.Equal("java.lang.RuntimeException: Can't toast on a thread that has not called Looper.prepare()", offThread.Message);

            Exception? failure = null;
            android.UiThread.Post(() =>
            {
                try
                {
                    var length = toastClass.GetStatic<int>("LENGTH_LONG");
                    using var toast = toastClass.CallStatic<JavaObject>("makeText", activity, text, length);
                    toast.Call("show");
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            Assert.True(android.UiThread.WaitIdle(TimeSpan.FromSeconds(10)));

            Assert.Null(failure);
            Assert.Equal([new ShownToast("你好", TimeSpan.FromSeconds(3.5))], android.Toasts);
            Assert.Equal([("你好", TimeSpan.FromSeconds(3.5))], view.Shown);
        }
        finally
        {
            AndroidDisplay.ToastView = null;
        }
    }

    [Fact]
    public void UncaughtFailureOnTheUiThreadIsLoggedAndTheThreadGoesOn()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var ui = AndroidRuntime.Current.UiThread;
        var later = false;
        ui.Post(() => throw new InvalidOperationException("step broke"));
        ui.Post(() => later = true);

        Assert.True(ui.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.True(later);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Android UI thread: uncaught exception: ") && e.Text.Contains("step broke"));
    }

    private sealed class ToastRecorder : IToastView
    {
        public List<(string, TimeSpan)> Shown { get; } = [];

        public void Show(string text, TimeSpan duration) => Shown.Add((text, duration));
    }
}
