/*
 * Answers device queries from a profile, but keeps screen size, orientation and sleep time-out as
 * state of its own that can change during a run.
 */
namespace Kesto;

/// <summary>A device whose facts come from a profile; the URL opener is given by the host.</summary>
public sealed class ProfileDevice(DeviceProfile profile, Action<string?>? urlOpener = null) : IDeviceInfo
{
    private readonly List<string?> _openedUrls = [];

    public DeviceProfile Profile { get; } = profile;

    public RuntimePlatform Platform => Profile.Platform;

    public string OperatingSystem => Profile.OperatingSystem;

    public string PackageName => Profile.PackageName;

    public string VersionName => Profile.VersionName;

    public int VersionCode => Profile.VersionCode;

    public string? DeviceUniqueId => Profile.DeviceId;

    public string SystemLanguage => Profile.SystemLanguage;

    /// <summary>
    /// Copied from the profile once, at construction; setting it later leaves Profile as it was.
    /// </summary>
    public int ScreenWidth { get; set; } = profile.ScreenWidth;

    public int ScreenHeight { get; set; } = profile.ScreenHeight;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.AutoRotation;

    public int SleepTimeout { get; set; } = Kesto.SleepTimeout.SystemSetting;

    public string TemporaryCachePath => DataPaths.TemporaryCache;

    /// <summary>Every URL handed to the opener, in order.</summary>
    public IReadOnlyList<string?> OpenedUrls => _openedUrls;

    public void OpenUrl(string? url)
    {
        // Recorded before the opener runs, so the URL is listed even when no opener was given or
        // the opener throws.
        _openedUrls.Add(url);
        urlOpener?.Invoke(url);
    }
}
