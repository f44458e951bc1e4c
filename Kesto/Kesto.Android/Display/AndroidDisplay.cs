namespace Kesto.Android;

/// <summary>Where the emulated device draws its toasts and reads its screen; set by the window layer.</summary>
public static class AndroidDisplay
{
    /// <summary>Draws toasts; without one, toasts are only recorded by the device.</summary>
    public static IToastView? ToastView { get; set; }

    /// <summary>Reads the screen; without one, a screen capture fails.</summary>
    public static IScreenReadback? Screen { get; set; }
}
