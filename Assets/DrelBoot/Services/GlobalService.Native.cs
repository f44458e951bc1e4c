/*
 * Collects the device and installation facts that the rest of the boot reads from the shared
 * Native record. The public entry point runs the whole collection synchronously and wraps its
 * outcome in a task, so the boot can await it. It has to finish before the server configuration is
 * requested, because that request sends the version, package name and language, and goes to the
 * endpoints stored here. Helper methods choose each value by platform, and some fall back to
 * another source when the first gives nothing or throws.
 */
using System.Globalization;
using Kesto;
using Newtonsoft.Json;
using ZUVOSDK_Android;

namespace DrelBoot;

public partial class GlobalService
{
    private const string DeviceIdKey = "DeviceId";
    private const string AddressFile = "address.dat";
    private const string PendrakePlaceholder = "从PendrakeSDK获取";

    /// <summary>
    /// Fills <see cref="Native"/>: operating system, package name, language code, device id, app version and,
    /// on Android, the configuration endpoints of "address.dat". All work is done before it returns.
    /// </summary>
    public static Task GetNativeParameters()
    {
        try
        {
            FillNativeParameters();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            // The exception travels in the returned task, so a caller meets it on await and not at
            // the call itself.
            return Task.FromException(e);
        }
    }

    private static void FillNativeParameters()
    {
        Log("获取原生参数开始");
        var device = Device.Current;
        Native.OS = device.OperatingSystem;
        Native.PackageName = device.PackageName;
        Native.SystemLanguage = Helper.GetSystemLanguage();
        Native.DeviceId = GetDeviceId();
        Native.Version = GetVersion();
        // Must follow the general assignment above, which would otherwise overwrite the fixed
        // name.
        if (device.Platform == RuntimePlatform.WebGLPlayer) Native.PackageName = "webgl";
        ReadFileFromAssets();
        Log("获取原生参数结束", Native);
    }

    /// <summary>The platform's device id; else the stored one; else a new "dddd-dddd-dddd-dddd", stored once.</summary>
    private static string GetDeviceId()
    {
        var device = Device.Current;
        // WebGL skips the platform id, so the stored or generated one is used there.
        var platformId = device.Platform == RuntimePlatform.WebGLPlayer ? null : device.DeviceUniqueId;
        if (!string.IsNullOrEmpty(platformId)) return platformId;
        var stored = Preferences.GetString(DeviceIdKey);
        if (stored.Length > 0) return stored;
        // D4 pads each number with zeros to four digits: 7, 42, 1234 and 0 give
        // "0007-0042-1234-0000".
        var generated = string.Join("-", Enumerable.Range(0, 4)
            .Select(_ => RandomNumbers.Range(0, 10000).ToString("D4", CultureInfo.InvariantCulture)));
        Preferences.SetString(DeviceIdKey, generated);
        return generated;
    }

    private static string GetVersion()
    {
        var device = Device.Current;
        switch (device.Platform)
        {
            case RuntimePlatform.Android:
                try
                {
                    return Tools.GetVersionName();
                }
                catch (Exception e)
                {
                    // A failing native call costs only this source; the engine's own version name
                    // takes its place.
                    Log("获取版本号异常", e.Message);
                    return device.VersionName;
                }
            case RuntimePlatform.IPhonePlayer:
                return "";
            default:
                return device.VersionName;
        }
    }

    /// <summary>Sets both configuration endpoints from "address.dat" when it names both; on iOS the SDK gives them.</summary>
    private static void ReadFileFromAssets()
    {
        switch (Device.Current.Platform)
        {
            case RuntimePlatform.Android:
                try
                {
                    var text = Tools.readFileFromAssets(AddressFile);
                    var values = JsonConvert.DeserializeObject<Dictionary<string, string>>(text);
                    // Both keys must be present before either is assigned, so a file with one
                    // endpoint leaves the pair unchanged.
                    if (values is not null && values.TryGetValue("DefaultServer", out var defaultServer)
                                           && values.TryGetValue("StandbyServer", out var standbyServer))
                    {
                        Native.DefaultServer = defaultServer;
                        Native.StandbyServer = standbyServer;
                    }
                    Log("读取取状态服配置", text);
                }
                catch (Exception e)
                {
                    // A read or parse failure ends here, and start-up continues with the endpoints
                    // as they were.
                    Log("读取取状态服配置异常", e.Message);
                }
                break;
            case RuntimePlatform.IPhonePlayer:
                Native.DefaultServer = PendrakePlaceholder;
                Native.StandbyServer = PendrakePlaceholder;
                break;
        }
    }
}
