namespace Kesto.Android;

/// <summary>
/// The Java side of the emulated Android device: its VM with the Android, player and in-house SDK classes,
/// its UI thread, and the toasts it showed (drawn by <see cref="ToastOverlay"/>). There is one per device: <see cref="Current"/> follows
/// <see cref="Kesto.Device.Current"/>, so a new device (a new test host) gets a fresh runtime.
/// </summary>
public sealed class AndroidRuntime : IDisposable
{
    /// <summary>The engine's Java player class, whose static field holds the current activity.</summary>
    public const string PlayerClass = "com.kesto.player.KestoPlayer";

    public const string CurrentActivityField = "currentActivity";

    private static readonly Lock Gate = new();
    private static AndroidRuntime? _current;

    static AndroidRuntime() => Engine.AddReset(Reset);

    private readonly Lock _toastGate = new();
    private readonly List<ShownToast> _toasts = [];

    private AndroidRuntime(IDeviceInfo device)
    {
        Device = device;
        Answers = NativeAnswers.Parse((device as ProfileDevice)?.Profile.Native);
        Activity = AndroidFramework.Define(this);
        ZuvoSdk.Define(this);
    }

    /// <summary>The runtime of the current device; fails off Android, where there is no Java.</summary>
    public static AndroidRuntime Current
    {
        get
        {
            var device = Kesto.Device.Current;
            lock (Gate)
            {
                if (_current?.Device == device) return _current;
                _current?.Dispose();
                _current = null;
                if (device.Platform != RuntimePlatform.Android)
                    throw new PlatformNotSupportedException($"There is no Java on this device: its platform is {device.Platform}, not Android.");
                _current = new AndroidRuntime(device);
                return _current;
            }
        }
    }

    public IDeviceInfo Device { get; }

    public JavaVm Vm { get; } = new();

    public JavaFaults Faults => Vm.Faults;

    /// <summary>Every Java call from script code, in order.</summary>
    public IReadOnlyList<JavaCall> Calls => Vm.Calls;

    public AndroidUiThread UiThread { get; } = new();

    /// <summary>The current activity, as the player class gives it.</summary>
    public JavaInstance Activity { get; }

    /// <summary>The in-house SDK's answers, from the device profile's "Native" element.</summary>
    public NativeAnswers Answers { get; }

    public IReadOnlyList<ShownToast> Toasts
    {
        get
        {
            lock (_toastGate) return [.. _toasts];
        }
    }

    /// <summary>Raised on the UI thread when a toast is shown.</summary>
    public event Action<ShownToast>? ToastShown;

    public void Dispose() => UiThread.Dispose();

    /// <summary>Ends the current runtime and its UI thread; the next use starts a fresh one.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _current?.Dispose();
            _current = null;
        }
    }

    /// <summary>Shows a toast from the UI thread, as the Android toast service does.</summary>
    internal void PostToast(string text, int length)
    {
        var toast = new ShownToast(text, TimeSpan.FromSeconds(length == AndroidFramework.LengthLong ? 3.5 : 2));
        if (UiThread.IsCurrent) Present(toast);
        else UiThread.Post(() => Present(toast));
    }

    private void Present(ShownToast toast)
    {
        lock (_toastGate) _toasts.Add(toast);
        ToastOverlay.Post(toast);
        ToastShown?.Invoke(toast);
    }
}
