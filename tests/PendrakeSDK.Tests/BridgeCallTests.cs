/*
 * Checks the success path of the bridges: which Java methods an operation reaches, with what
 * arguments and in what order, and how answers come back to callbacks and tasks. The two theories
 * take rows of operation, Java class and expected call text, run the operation through
 * Operation.Run on a fresh BridgeHost and compare with the calls recorded by the emulated runtime.
 * The facts after them add bridges directly and look at class lookups, answers and log lines.
 * Expected texts must match the recorder's format to the character.
 */
using Kesto;
using Kesto.Android;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class BridgeCallTests
{
    /// <summary>
    /// The recorder writes an object argument as its class name in angle brackets, so this text
    /// stands for the current activity.
    /// </summary>
    private const string Activity = "<com.kesto.player.KestoPlayerActivity>";
    private const string Receiver = "(\"PendrakeSDK\", \"OnAndroidCallback\")";

    /// <summary>
    /// The calls are listed in the order they must happen: the receiver is registered before Init.
    /// ADJust and Firebase register no receiver, and Line registers one but has no Init.
    /// </summary>
    public static TheoryData<string, string, string[]> SetUps => new()
    {
        { "ADJust", "com.zuvo.ADJust.ADJust", [$"#Init({Activity})"] },
        { "AppsFlyer", "com.zuvo.appsflyer.AppsFlyer", ["#setKestoCallback" + Receiver, $"#Init({Activity})"] },
        { "Facebook", "com.zuvo.facebook.Facebook", ["#setKestoCallback" + Receiver, $"#Init({Activity})"] },
        { "Firebase", "com.zuvo.firebase.Firebase", [$"#Init({Activity})"] },
        { "GoogleADS", "com.zuvo.google.ADS", ["#setKestoCallback" + Receiver, $"#Init({Activity})"] },
        { "GoogleLogin", "com.zuvo.google.Login", ["#setKestoCallback" + Receiver, $"#Init({Activity})"] },
        { "GooglePay", "com.zuvo.google.Pay", ["#setKestoCallback" + Receiver, $"#Init({Activity})"] },
        { "Line", "com.zuvo.line.Line", ["#setKestoCallback" + Receiver] },
    };

    [Theory]
    [MemberData(nameof(SetUps))]
    public void SetUpNamesTheHostObjectAndInitialisesWithTheActivity(string bridge, string javaClass, string[] calls)
    {
        using var host = new BridgeHost();
        Operation.Run(host, bridge + ".SetupSDK", _ => { });

        Assert.Equal(calls.Select(c => javaClass + c), host.CallsOn(javaClass));
        // Zero open handles means that the Java references taken during setup have all been
        // released.
        Assert.Equal(0, host.Android.Vm.OpenHandles);
        Assert.Empty(host.Log);
    }

    /// <summary>
    /// These operations run on a bridge that was added without SetupSDK, so the row's call must be
    /// the sole instance call on its class.
    /// </summary>
    public static TheoryData<string, string, string> Operations => new()
    {
        { "ADJust.TrackEvent", "com.zuvo.ADJust.ADJust", $"#TrackEvent(\"{Escaped(Events.UpdateJson)}\")" },
        { "AppsFlyer.SetCustomerUserId", "com.zuvo.appsflyer.AppsFlyer", "#SetCustomerUserId(\"player-7\")" },
        { "AppsFlyer.AppsFlyerId", "com.zuvo.appsflyer.AppsFlyer", "#AppsFlyerId()" },
        { "AppsFlyer.GetAFSub", "com.zuvo.appsflyer.AppsFlyer", "#GetAFSub(3)" },
        { "AppsFlyer.TrackEvent", "com.zuvo.appsflyer.AppsFlyer", $"#TrackEvent(\"{Escaped(Events.UpdateJson)}\")" },
        { "AppsFlyer.GetDeepLink", "com.zuvo.appsflyer.AppsFlyer", "#GetDeepLink()" },
        { "AppsFlyer.CreateShareLink", "com.zuvo.appsflyer.AppsFlyer", "#CreateShareLink(\"camp\", \"chan\", \"pid\")" },
        { "Facebook.Login", "com.zuvo.facebook.Facebook", $"#Login({Activity})" },
        { "Firebase.TrackEvent", "com.zuvo.firebase.Firebase", $"#TrackEvent(\"{Escaped(Events.UpdateJson)}\")" },
        { "Firebase.GetToken", "com.zuvo.firebase.Firebase", "#GetToken()" },
        { "Firebase.GetDynamicLinks", "com.zuvo.firebase.Firebase", "#GetDynamicLinks()" },
        { "GoogleADS.ShowADVideo", "com.zuvo.google.ADS", "#ShowADVideo()" },
        { "GoogleLogin.Login", "com.zuvo.google.Login", "#Login()" },
        { "GooglePay.Purchase", "com.zuvo.google.Pay", "#Purchase(\"gold_100\")" },
        { "Line.Login", "com.zuvo.line.Line", $"#Login({Activity})" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationCallsItsJavaMethodWithItsArgumentsInOrder(string operation, string javaClass, string call)
    {
        using var host = new BridgeHost();
        Operation.Run(host, operation, _ => { });

        Assert.Equal([javaClass + call], host.CallsOn(javaClass));
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    [Fact]
    public void EveryCallLooksTheServiceUpAnewAndReleasesTheClass()
    {
        using var host = new BridgeHost();
        var appsFlyer = host.Add<AppsFlyer>();
        appsFlyer.SetCustomerUserId("a");
        appsFlyer.SetCustomerUserId("b");

        // The full call list is compared here, not CallsOn, because CallsOn keeps instance calls
        // and would hide the class lookup and the static getInstance. Two calls on one bridge give
        // the same three steps twice, so nothing is cached between them.
        Assert.Equal(
            [
                "class com.zuvo.appsflyer.AppsFlyer", "com.zuvo.appsflyer.AppsFlyer.getInstance()", "com.zuvo.appsflyer.AppsFlyer#SetCustomerUserId(\"a\")",
                "class com.zuvo.appsflyer.AppsFlyer", "com.zuvo.appsflyer.AppsFlyer.getInstance()", "com.zuvo.appsflyer.AppsFlyer#SetCustomerUserId(\"b\")",
            ],
            host.Android.Calls.Select(c => c.ToString()));
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    [Fact]
    public void AnsweredRequestsReachTheirCallbacksAndTextsComeBackAtOnce()
    {
        // Just GetDeepLink gets a configured answer; the share link and the token come from the
        // emulator's defaults, the link being built from the arguments camp, chan and pid.
        using var host = new BridgeHost("""{ "com.zuvo.appsflyer.AppsFlyer": { "GetDeepLink": { "text": "kesto://invite/42" } } }""");
        var appsFlyer = host.Add<AppsFlyer>();
        var firebase = host.Add<Firebase>();
        appsFlyer.SetupSDK();
        var results = new List<ReturnStruct>();

        appsFlyer.CreateShareLink("camp", "chan", "pid", results.Add);
        var deepLink = appsFlyer.GetDeepLink();
        var token = firebase.GetToken();
        // Steps ten frames of 0.05 s, which is past the default answer delay of 0.25 s, so the
        // callback has run before the results are read.
        host.StepPastAnswers();

        Assert.Equal((0, "https://kesto.onelink.me/emulated?c=camp&af_channel=chan&pid=pid"), (Assert.Single(results).ret, results[0].accessToken));
        Assert.True(deepLink.IsCompletedSuccessfully);
        Assert.Equal("kesto://invite/42", host.Engine.Await(deepLink));
        Assert.Equal("kesto-emulated-fcm-token", host.Engine.Await(token));
    }

    [Fact]
    public void EventJsonIsCompactWithFieldsInOrderAndLoggedByTheSdk()
    {
        using var host = new BridgeHost();
        host.Add<AppsFlyer>().TrackEvent(Events.Update());
        host.Add<ADJust>().TrackEvent(Events.Update());
        // AppsFlyer gives one line, from the Java side. ADJust gives two, because the bridge logs
        // the bare JSON itself before it makes the Java call.
        Assert.Equal(
            [
                "ZuvoSDK AppsFlyer TrackEvent " + Events.UpdateJson,
                "TrackEvent " + Events.UpdateJson,
                "ZuvoSDK ADJust TrackEvent " + Events.UpdateJson,
            ],
            host.Log);
    }

    /// <summary>
    /// Matches how the recorder quotes string arguments: {"type":"af_update"} becomes
    /// {\"type\":\"af_update\"}. Replacing quotes is enough because the sample JSON has no
    /// backslashes.
    /// </summary>
    private static string Escaped(string json) => json.Replace("\"", "\\\"");
}
