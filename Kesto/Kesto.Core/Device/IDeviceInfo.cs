namespace Kesto;

/// <summary>What the app may know of the device it runs on and the screen it draws to.</summary>
public interface IDeviceInfo
{
    RuntimePlatform Platform { get; }

    string OperatingSystem { get; }

    /// <summary>The app identifier, such as "com.zuvo.reels".</summary>
    string PackageName { get; }

    string VersionName { get; }

    int VersionCode { get; }

    /// <summary>The platform's unique device identifier, or null when it gives none.</summary>
    string? DeviceUniqueId { get; }

    /// <summary>The system language by name, such as "ChineseTraditional" or "English".</summary>
    string SystemLanguage { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    ScreenOrientation Orientation { get; set; }

    int SleepTimeout { get; set; }

    string TemporaryCachePath { get; }

    void OpenUrl(string? url);
}
