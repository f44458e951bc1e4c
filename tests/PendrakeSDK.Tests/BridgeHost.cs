using Kesto;
using Kesto.Android;

namespace PendrakeSDK.Tests;

/// <summary>A headless engine on an emulated device, with the bridges' host object "PendrakeSDK".</summary>
internal sealed class BridgeHost : IDisposable
{
    public BridgeHost(string nativeJson = "null", RuntimePlatform platform = RuntimePlatform.Android)
    {
        var profile = DeviceProfile.Parse($$"""
            { "Platform": "{{platform}}", "PackageName": "com.zuvo.test", "VersionName": "2.3.4", "VersionCode": 234,
              "ScreenWidth": 48, "ScreenHeight": 27, "Native": {{nativeJson}} }
            """);
        Engine = new HeadlessHost(device: profile);
        HostObject = new SceneObject("PendrakeSDK");
    }

    public HeadlessHost Engine { get; }

    public SceneObject HostObject { get; }

    public AndroidRuntime Android => AndroidRuntime.Current;

    public IReadOnlyList<string> Log => Engine.Log.Texts;

    public T Add<T>() where T : Component => HostObject.AddComponent<T>();

    /// <summary>The recorded calls on objects of a Java class, as "Class#Method(args)".</summary>
    public IReadOnlyList<string> CallsOn(string className) =>
        [.. Android.Calls.Where(c => c.Kind == JavaCallKind.Instance && c.ClassName == className).Select(c => c.ToString())];

    /// <summary>Steps frames until the native answers (0.25 s by default) have arrived.</summary>
    public void StepPastAnswers(float seconds = 0.5f) => Engine.Step((int)Math.Ceiling(seconds / 0.05f), 0.05f);

    public void Dispose() => Engine.Dispose();
}
