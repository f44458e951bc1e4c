/*
 * Checks how a bridge component becomes the one instance that GetInstance returns for its type:
 * the first one added registers, a second is only logged, a destroyed one no longer counts, and
 * one on an inactive object waits for activation. Each test opens its own BridgeHost and adds
 * bridges to scene objects. The theory reaches each bridge type through reflection, while the
 * facts call the static members directly.
 */
using Kesto;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class RegistrationTests
{
    public static TheoryData<Type> Bridges =>
        [typeof(ADJust), typeof(AppsFlyer), typeof(Facebook), typeof(Firebase), typeof(GoogleADS), typeof(GoogleLogin), typeof(GooglePay), typeof(Line)];

    /// <summary>
    /// A Type known only at run time cannot be written as a generic argument, so BaseSDK&lt;&gt; is
    /// closed over it by reflection before the static call.
    /// </summary>
    private static Component? GetInstance(Type bridge)
    {
        try
        {
            return (Component?)typeof(BaseSDK<>).MakeGenericType(bridge).GetMethod("GetInstance")!.Invoke(null, null);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Invoke wraps whatever GetInstance throws. Assert.Throws matches the exact type, so
            // the inner exception must be the one that comes out.
            throw e.InnerException!;
        }
    }

    [Theory]
    [MemberData(nameof(Bridges))]
    public void FirstBridgeOfATypeRegistersAndASecondIsLoggedAndLeftAlone(Type bridge)
    {
        using var host = new BridgeHost();
        var none = Assert.Throws<Exception>(() => GetInstance(bridge));
        Assert.Equal("请把 " + bridge.Name + " 挂在场景中", none.Message);

        var first = host.HostObject.AddComponent(bridge);
        var other = new SceneObject("Second");
        var second = other.AddComponent(bridge);

        Assert.Same(first, GetInstance(bridge));
        Assert.Equal([bridge.Name + " 重复挂载了 Second"], host.Log);
        Assert.True(host.HostObject.IsKeptAcrossLoads);
        Assert.False(other.IsKeptAcrossLoads);
        Assert.True(Live.Is(second));
    }

    [Fact]
    public void RegisteredBridgeSurvivesSceneLoadsWithItsObject()
    {
        using var host = new BridgeHost();
        var pay = host.Add<GooglePay>();
        var companion = host.Add<Facebook>();
        // The empty scene brings no objects of its own, so whatever is found after the step was
        // carried over.
        Scenes.LoadText("Next", """{ "objects": [] }""");
        host.Engine.Step();

        Assert.True(Live.Is(pay));
        Assert.True(Live.Is(companion));
        Assert.Same(pay, GooglePay.GetInstance());
        Assert.Same(host.HostObject, Engine.Find("PendrakeSDK"));
    }

    [Fact]
    public void DestroyedRegisteredBridgeCountsAsNoneAndALaterOneRegisters()
    {
        using var host = new BridgeHost();
        var first = host.Add<AppsFlyer>();
        Engine.Destroy(first);
        host.Engine.Step();

        Assert.Null(AppsFlyer.Instance);
        Assert.Throws<Exception>(() => AppsFlyer.GetInstance());
        var later = new SceneObject("Later").AddComponent<AppsFlyer>();
        Assert.Same(later, AppsFlyer.GetInstance());
        // An empty log shows that the later bridge was not taken for a duplicate of the destroyed
        // one.
        Assert.Empty(host.Log);
    }

    [Fact]
    public void BridgeOnAnInactiveObjectRegistersAtItsFirstActivation()
    {
        using var host = new BridgeHost();
        var sleeping = new SceneObject("Sleeping");
        sleeping.SetActive(false);
        var line = sleeping.AddComponent<Line>();
        Assert.Throws<Exception>(() => Line.GetInstance());
        sleeping.SetActive(true);
        Assert.Same(line, Line.GetInstance());
    }
}
