/*
 * Runs all operations on platforms other than Android and expects no Java access, no answers and
 * no log beyond Facebook.Login's first line.
 */
using Kesto;
using Kesto.Android;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class OffAndroidTests
{
    public static TheoryData<RuntimePlatform> Platforms =>
        [RuntimePlatform.IPhonePlayer, RuntimePlatform.WebGLPlayer, RuntimePlatform.WindowsPlayer, RuntimePlatform.LinuxPlayer, RuntimePlatform.Editor];

    [Theory]
    [MemberData(nameof(Platforms))]
    public void EveryOperationDoesNothingButFacebookLoginsFirstLine(RuntimePlatform platform)
    {
        using var host = new BridgeHost(platform: platform);
        var answered = new List<ReturnStruct>();
        var texts = new List<Task<string?>>();

        foreach (var operation in Operation.All)
            if (Operation.Run(host, operation, answered.Add) is { } text) texts.Add(text);
        var ran = false;
        // The bridge exists by now because the loop has run the GooglePay operations, which add it
        // to the host object.
        host.HostObject.GetComponent<GooglePay>()!.GetJAVA(_ => ran = true);
        host.Engine.Step(60);

        Assert.Equal(["Facebook Login"], host.Log);
        Assert.Empty(answered);
        // Text operations still return a task, but off Android it stays pending, so awaiting it
        // would not continue.
        Assert.All(texts, t => Assert.False(t.IsCompleted));
        Assert.False(ran);
        Assert.Throws<PlatformNotSupportedException>(() => AndroidRuntime.Current);
    }
}
