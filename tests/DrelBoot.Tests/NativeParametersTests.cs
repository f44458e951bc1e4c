/*
 * Checks how GlobalService.GetNativeParameters fills the shared GlobalService.Native record from
 * the device profile, the packaged address.dat and the stored preferences. The constructor starts
 * an Android host on a temporary folder. A test may then write address.dat or switch device with
 * On, runs the fill, and reads the record, the log and the preferences. The file and the device
 * have to be in place before the fill, because the tests look at the result of a single run.
 */
using System.Globalization;
using Kesto;
using Kesto.Android;

namespace DrelBoot.Tests;

public sealed class NativeParametersTests : IDisposable
{
    /// <summary>
    /// The extra key takes part in the logged text, which is compared whole, but has no counterpart
    /// in the record.
    /// </summary>
    private const string Address = """{"DefaultServer":"http://cfg/config","StandbyServer":"http://cfg/standby","Other":"x"}""";

    /// <summary>
    /// The GUID gives each test instance its own folder, so stored preferences and address.dat do
    /// not leak between tests.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kesto-native-" + Guid.NewGuid().ToString("N"));
    private readonly string _assets;
    private HeadlessHost _host;

    public NativeParametersTests()
    {
        // The folder has to exist before AddressFile runs, since File.WriteAllText creates a file
        // but not its directory.
        _assets = Path.Combine(_root, "PackagedAssets");
        Directory.CreateDirectory(_assets);
        _host = Start(Android());
    }

    public void Dispose()
    {
        // The host goes first because its data folder lies under the root that is deleted next.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The base profile that tests vary through the argument or a "with" expression. Its
    /// ChineseTraditional language is expected back as "zh-HK"; a null or empty deviceId stands for
    /// a platform that supplies no id.
    /// </summary>
    private static DeviceProfile Android(string? deviceId = "android-id-1") => new()
    {
        Platform = RuntimePlatform.Android,
        OperatingSystem = "Android OS 14 / API-34",
        PackageName = "com.zuvo.reels",
        VersionName = "2.3.4",
        DeviceId = deviceId,
        SystemLanguage = "ChineseTraditional",
    };

    /// <summary>Starts the app again on another device, keeping the stored preferences.</summary>
    private void On(DeviceProfile profile)
    {
        // The old host is closed before the next one opens the same data folder.
        _host.Dispose();
        _host = Start(profile);
    }

    /// <summary>Starts the app on the device, with its packaged assets as the player sets them at start.</summary>
    private HeadlessHost Start(DeviceProfile profile)
    {
        // The same "data" path on every start is what carries the preferences from one device to
        // the next.
        var host = new HeadlessHost(Path.Combine(_root, "data"), profile);
        PackagedAssets.Folder = _assets;
        return host;
    }

    /// <summary>
    /// Writes UTF-8 without a byte order mark and replaces an earlier file, so the log can be
    /// compared with exactly this text.
    /// </summary>
    private void AddressFile(string text) => File.WriteAllText(Path.Combine(_assets, "address.dat"), text);

    private static NativeParameters Native => GlobalService.Native;

    private void Fill() => _host.Await(GlobalService.GetNativeParameters());

    /// <summary>
    /// Spells out the record's JSON by hand, which pins the key order and the explicit nulls.
    /// Language, OS, invite code and Firebase token are fixed to what the Android profile yields.
    /// </summary>
    private static string RecordJson(string? defaultServer, string? standbyServer, string version, string deviceId, string package = "com.zuvo.reels") =>
        "{" + string.Join(",",
            Pair("DefaultServer", defaultServer), Pair("StandbyServer", standbyServer), Pair("Version", version),
            Pair("DeviceId", deviceId), Pair("SystemLanguage", "zh-HK"), Pair("PackageName", package), Pair("InviteCode", null),
            Pair("OS", "Android OS 14 / API-34"), Pair("FirebaseToken", null)) + "}";

    /// <summary>
    /// Null becomes the bare word, as in "InviteCode":null, and other values are quoted. Nothing is
    /// escaped, so values must hold no quotes or backslashes.
    /// </summary>
    private static string Pair(string key, string? value) => $"\"{key}\":" + (value is null ? "null" : $"\"{value}\"");

    [Fact]
    public void On_android_every_field_is_filled_and_the_endpoints_come_from_address_dat()
    {
        AddressFile(Address);

        var task = GlobalService.GetNativeParameters();

        // Checked before any frame is run: on Android the fill finishes within the call itself.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(("Android OS 14 / API-34", "com.zuvo.reels", "zh-HK", "android-id-1", "2.3.4"),
            (Native.OS, Native.PackageName, Native.SystemLanguage, Native.DeviceId, Native.Version));
        Assert.Equal(("http://cfg/config", "http://cfg/standby"), (Native.DefaultServer, Native.StandbyServer));
        Assert.Null(Native.InviteCode);
        Assert.Null(Native.FirebaseToken);
        // The whole log is compared, so an added, missing or reordered entry fails the test.
        Assert.Equal(
        [
            DebugEntry.Of("获取原生参数开始"),
            "readFileFromAssets  address.dat",
            DebugEntry.Of("读取取状态服配置", Address),
            DebugEntry.Of("获取原生参数结束", RecordJson("http://cfg/config", "http://cfg/standby", "2.3.4", "android-id-1")),
        ], _host.Log.Texts);
        Assert.Equal("", Preferences.GetString("DeviceId"));
    }

    /// <summary>
    /// The endpoints are set together or not at all: the first case has a valid DefaultServer that
    /// still stays null. The second shows that key names are case-sensitive; an empty file and a
    /// JSON null behave like missing keys.
    /// </summary>
    [Theory]
    [InlineData("""{"DefaultServer":"http://cfg/config"}""")]
    [InlineData("""{"defaultServer":"http://cfg/config","StandbyServer":"http://cfg/standby"}""")]
    [InlineData("")]
    [InlineData("null")]
    public void Without_both_keys_neither_endpoint_is_set_and_the_text_is_logged(string text)
    {
        AddressFile(text);
        Fill();
        Assert.Null(Native.DefaultServer);
        Assert.Null(Native.StandbyServer);
        Assert.Contains(DebugEntry.Of("读取取状态服配置", text), _host.Log.Texts);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"DefaultServer":{"url":"x"},"StandbyServer":"y"}""")]
    [InlineData("[1,2]")]
    public void A_file_that_is_not_an_object_of_texts_logs_the_reader_failure_and_goes_on(string text)
    {
        AddressFile(text);
        Fill();
        Assert.Null(Native.DefaultServer);
        var texts = _host.Log.Texts;
        Assert.StartsWith(DebugEntry.Of("读取取状态服配置异常", ""), texts[^2]);
        // Being longer than the bare prefix proves that a failure message follows it.
        Assert.True(texts[^2].Length > DebugEntry.Of("读取取状态服配置异常", "").Length);
        Assert.StartsWith(DebugEntry.Of("获取原生参数结束"), texts[^1]);
    }

    [Fact]
    public void A_missing_file_arrives_as_the_empty_text_after_the_tools_failure_lines()
    {
        Fill();
        // Entry 0 is the start, 1 the read, 2 and 3 the failure lines, and 4 the empty text that
        // the parser then receives.
        var texts = _host.Log.Texts;
        Assert.Equal("readFileFromAssets  address.dat", texts[1]);
        Assert.StartsWith("Tools readFileFromAssets java.io.FileNotFoundException", texts[2]);
        Assert.StartsWith("Tools readFileFromAssets ", texts[3]);
        Assert.Equal(DebugEntry.Of("读取取状态服配置", ""), texts[4]);
        Assert.Null(Native.DefaultServer);
    }

    [Fact]
    public void A_failing_version_read_logs_and_falls_back_to_the_application_version()
    {
        AddressFile(Address);
        AndroidRuntime.Current.Faults.Fail("android.content.pm.PackageManager", "getPackageInfo", "package gone");

        Fill();

        // The package version and the application version are both "2.3.4" here, so it is the log
        // entry below that shows the failing path was taken.
        Assert.Equal("2.3.4", Native.Version);
        Assert.Equal(DebugEntry.Of("获取版本号异常", "java.lang.RuntimeException: package gone"), _host.Log.Texts[1]);
    }

    [Fact]
    public void On_ios_the_version_is_empty_and_both_endpoints_are_the_placeholder()
    {
        AddressFile(Address);
        On(Android() with { Platform = RuntimePlatform.IPhonePlayer });

        Fill();

        Assert.Equal(("", "从PendrakeSDK获取", "从PendrakeSDK获取"), (Native.Version, Native.DefaultServer, Native.StandbyServer));
        Assert.Equal(("com.zuvo.reels", "android-id-1"), (Native.PackageName, Native.DeviceId));
        // Only the start and end entries: address.dat exists but is not read on this platform.
        Assert.Equal(2, _host.Log.Texts.Count);
    }

    [Fact]
    public void On_the_web_player_the_package_is_webgl_and_the_platform_id_is_ignored()
    {
        On(Android() with { Platform = RuntimePlatform.WebGLPlayer });

        Fill();

        Assert.Equal(("webgl", "2.3.4"), (Native.PackageName, Native.Version));
        // The profile does supply an id, yet a generated one of four 4-digit groups is used and
        // stored.
        Assert.Matches(@"^\d{4}-\d{4}-\d{4}-\d{4}$", Native.DeviceId);
        Assert.Equal(Native.DeviceId, Preferences.GetString("DeviceId"));
        Assert.Null(Native.DefaultServer);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.Editor)]
    public void Elsewhere_the_version_is_the_application_version_and_the_endpoints_are_left_alone(RuntimePlatform platform)
    {
        On(Android() with { Platform = platform, VersionName = "9.9.9" });

        Fill();

        Assert.Equal(("9.9.9", "com.zuvo.reels", "android-id-1"), (Native.Version, Native.PackageName, Native.DeviceId));
        Assert.Null(Native.DefaultServer);
        Assert.Null(Native.StandbyServer);
        Assert.Equal(2, _host.Log.Texts.Count);
    }

    [Fact]
    public void A_generated_id_keeps_leading_zeros_is_stored_once_and_reused()
    {
        AddressFile(Address);
        On(Android(deviceId: null));
        // Looks for a seed whose first draw is below 1000, so that the first group needs padding,
        // as 42 becomes "0042". About one seed in ten qualifies; First would throw if none did.
        var seed = Enumerable.Range(1, 1000).First(s =>
        {
            RandomNumbers.Seed(s);
            return RandomNumbers.Range(0, 10000) < 1000;
        });
        // The search has used up a draw, so the generator is seeded again for the expected id, and
        // once more below so that the fill sees the same four draws.
        RandomNumbers.Seed(seed);
        var expected = string.Join("-", Enumerable.Range(0, 4).Select(_ => RandomNumbers.Range(0, 10000).ToString("D4", CultureInfo.InvariantCulture)));
        RandomNumbers.Seed(seed);

        Fill();

        Assert.Equal(expected, Native.DeviceId);
        Assert.StartsWith("0", expected);
        // Four groups of four digits and three hyphens make 19.
        Assert.Equal(19, expected.Length);
        Assert.Equal(expected, Preferences.GetString("DeviceId"));

        // An empty platform id counts as none, just like null, and the id stored by the first fill
        // is taken instead of a new one.
        On(Android(deviceId: ""));
        Fill();
        Assert.Equal(expected, Native.DeviceId);
    }

    [Fact]
    public void A_platform_id_is_used_unchanged_and_never_stored()
    {
        AddressFile(Address);
        // A stored id in the generated form is already present, to show that the platform's id
        // wins over it and does not overwrite it.
        Preferences.SetString("DeviceId", "0001-0002-0003-0004");

        Fill();

        Assert.Equal("android-id-1", Native.DeviceId);
        Assert.Equal("0001-0002-0003-0004", Preferences.GetString("DeviceId"));
    }
}
