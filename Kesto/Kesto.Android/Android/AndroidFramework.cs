namespace Kesto.Android;

/// <summary>The Android and player classes the app reaches: the current activity, its UI thread, the package manager and toasts.</summary>
internal static class AndroidFramework
{
    public const string Activity = "android.app.Activity";
    public const string Context = "android.content.Context";
    public const string PackageManager = "android.content.pm.PackageManager";
    public const string PackageInfo = "android.content.pm.PackageInfo";
    public const string Toast = "android.widget.Toast";
    public const int LengthShort = 0;
    /// <summary>
    /// PostToast compares against this value: it shows such a toast for 3.5 seconds and one of any
    /// other length for 2.
    /// </summary>
    public const int LengthLong = 1;

    private const string PlayerActivity = "com.kesto.player.KestoPlayerActivity";

    /// <summary>Defines the classes and gives the current activity.</summary>
    public static JavaInstance Define(AndroidRuntime runtime)
    {
        var vm = runtime.Vm;
        var device = runtime.Device;
        vm.Define(Context);
        // The getters read the device on each access, so nothing is copied when the class is
        // defined.
        var packageInfo = vm.Define(PackageInfo)
            .Field("packageName", JavaVm.StringClass, _ => device.PackageName)
            .Field("versionName", JavaVm.StringClass, _ => device.VersionName)
            .Field("versionCode", "int", _ => device.VersionCode);
        // One package manager serves every getPackageManager call. It knows only the app's own
        // package; any other name gets the same exception that Android throws.
        var packageManager = new JavaInstance(vm.Define(PackageManager)
            .Method("getPackageInfo", PackageInfo, [JavaVm.StringClass, "int"], (_, a) => a[0] as string == device.PackageName
                ? new JavaInstance(packageInfo)
                : throw new JavaException("android.content.pm.PackageManager$NameNotFoundException", a[0] as string)));
        vm.Define(Activity, Context)
            .Method("runOnUiThread", "void", [JavaVm.RunnableClass], (_, a) =>
            {
                // Checked before posting, so a null action fails in the caller and not later on
                // the UI thread.
                var action = a[0] as JavaInstance ?? throw new JavaException("java.lang.NullPointerException", "action == null");
                // Only queues the action, even when called from the UI thread itself, so it may
                // not have run when the call returns. Whatever it throws there ends up in the log,
                // not with the caller.
                runtime.UiThread.Post(() => vm.Run(action));
                return null;
            })
            .Method("getPackageManager", PackageManager, [], (_, _) => packageManager)
            .Method("getPackageName", JavaVm.StringClass, [], (_, _) => device.PackageName);
        var activity = new JavaInstance(vm.Define(PlayerActivity, Activity));
        // The static field and the returned value are the same instance, so scripts and the
        // runtime share one activity.
        vm.Define(AndroidRuntime.PlayerClass).StaticField(AndroidRuntime.CurrentActivityField, Activity, () => activity);
        DefineToast(runtime);
        return activity;
    }

    private static void DefineToast(AndroidRuntime runtime)
    {
        var vm = runtime.Vm;
        var toast = vm.Define(Toast);
        toast.StaticField("LENGTH_SHORT", "int", () => LengthShort)
            .StaticField("LENGTH_LONG", "int", () => LengthLong)
            .StaticMethod("makeText", Toast, [Context, "java.lang.CharSequence", "int"], a =>
            {
                // A script has to reach makeText through runOnUiThread; on another thread it fails
                // here, before its arguments are looked at.
                if (!runtime.UiThread.IsCurrent)
                    throw new JavaException("java.lang.RuntimeException", "Can't toast on a thread that has not called Looper.prepare()");
                if (a[0] is null) throw new JavaException("java.lang.NullPointerException", "context == null");
                // Text that is null or not a string becomes an empty toast.
                return new ToastObject(toast, a[1] as string ?? "", (int)a[2]!);
            })
            .Method("show", "void", [], (self, _) =>
            {
                // The cast holds because makeText creates a ToastObject, the instance on which
                // show is then called.
                var shown = (ToastObject)self;
                runtime.PostToast(shown.Text, shown.Length);
                return null;
            });
    }

    /// <summary>
    /// Carries the text and length from makeText to show, which receives only the instance.
    /// </summary>
    private sealed class ToastObject(JavaType type, string text, int length) : JavaInstance(type)
    {
        public string Text { get; } = text;

        public int Length { get; } = length;
    }
}
