namespace Kesto.Android.Tests;

/// <summary>Device profiles for tests: Android with optional native answers, or another platform.</summary>
internal static class Devices
{
    public static DeviceProfile Android(string nativeJson = "null") =>
        DeviceProfile.Parse($$"""{ "PackageName": "com.zuvo.test", "VersionName": "2.3.4", "VersionCode": 234, "Native": {{nativeJson}} }""");

    public static DeviceProfile Other(RuntimePlatform platform) => new() { Platform = platform };
}
