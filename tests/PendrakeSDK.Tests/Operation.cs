/*
 * Maps operation names of the form "Bridge.Method" to real calls with fixed arguments, so that
 * theories can name an operation as a string. Run handles the operations that take arguments or a
 * callback in a switch and runs any SetupSDK by reflection. Both ways reuse a bridge already on
 * the host object, or add one. The arguments here and the expected call texts in the tests must be
 * changed together.
 */
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

/// <summary>Every bridge operation by name, run on a bridge added to the host object.</summary>
internal static class Operation
{
    /// <summary>
    /// Tests take the text before the dot as the bridge name. An entry needs a case in Run unless
    /// it ends in ".SetupSDK".
    /// </summary>
    public static readonly string[] All =
    [
        "ADJust.SetupSDK", "ADJust.TrackEvent",
        "AppsFlyer.SetupSDK", "AppsFlyer.SetCustomerUserId", "AppsFlyer.AppsFlyerId", "AppsFlyer.GetAFSub", "AppsFlyer.TrackEvent",
        "AppsFlyer.GetDeepLink", "AppsFlyer.CreateShareLink",
        "Facebook.SetupSDK", "Facebook.Login",
        "Firebase.SetupSDK", "Firebase.TrackEvent", "Firebase.GetToken", "Firebase.GetDynamicLinks",
        "GoogleADS.SetupSDK", "GoogleADS.ShowADVideo",
        "GoogleLogin.SetupSDK", "GoogleLogin.Login",
        "GooglePay.SetupSDK", "GooglePay.Purchase",
        "Line.SetupSDK", "Line.Login",
    ];

    /// <summary>Runs the operation without a callback of interest, dropping any awaitable.</summary>
    public static void Do(BridgeHost host, string operation) => Run(host, operation, _ => { });

    /// <summary>Runs the operation; a text operation gives its awaitable.</summary>
    public static Task<string?>? Run(BridgeHost host, string operation, Action<ReturnStruct> callback)
    {
        var bridge = operation[..operation.IndexOf('.')];
        switch (operation)
        {
            case "ADJust.TrackEvent": Get<ADJust>(host).TrackEvent(Events.Update()); return null;
            case "AppsFlyer.SetCustomerUserId": Get<AppsFlyer>(host).SetCustomerUserId("player-7"); return null;
            case "AppsFlyer.AppsFlyerId": Get<AppsFlyer>(host).AppsFlyerId(callback); return null;
            case "AppsFlyer.GetAFSub": return Get<AppsFlyer>(host).GetAFSub(3);
            case "AppsFlyer.TrackEvent": Get<AppsFlyer>(host).TrackEvent(Events.Update()); return null;
            case "AppsFlyer.GetDeepLink": return Get<AppsFlyer>(host).GetDeepLink();
            case "AppsFlyer.CreateShareLink": Get<AppsFlyer>(host).CreateShareLink("camp", "chan", "pid", callback); return null;
            case "Facebook.Login": Get<Facebook>(host).Login(callback); return null;
            case "Firebase.TrackEvent": Get<Firebase>(host).TrackEvent(Events.Update()); return null;
            case "Firebase.GetToken": return Get<Firebase>(host).GetToken();
            case "Firebase.GetDynamicLinks": return Get<Firebase>(host).GetDynamicLinks();
            case "GoogleADS.ShowADVideo": Get<GoogleADS>(host).ShowADVideo(callback); return null;
            case "GoogleLogin.Login": Get<GoogleLogin>(host).Login(callback); return null;
            case "GooglePay.Purchase": Get<GooglePay>(host).Purchase("gold_100", callback); return null;
            case "Line.Login": Get<Line>(host).Login(callback); return null;
        }
        // Names that reach this point matched no case, so anything but a setup is rejected here.
        if (!operation.EndsWith(".SetupSDK")) throw new ArgumentException("Unknown operation " + operation);
        // The assembly name is needed because Type.GetType otherwise searches just the calling
        // assembly and the core library.
        var type = Type.GetType($"ZUVOSDK_Android.{bridge}, PendrakeSDK")!;
        var component = host.HostObject.GetComponent(type) ?? host.HostObject.AddComponent(type);
        try
        {
            type.GetMethod("SetupSDK")!.Invoke(component, null);
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Reflection wraps what SetupSDK throws. Rethrowing the inner exception lets tests
            // assert on JavaException itself; its stack trace then starts here.
            throw e.InnerException!;
        }
        return null;
    }

    /// <summary>
    /// Reusing the bridge keeps its pending slot from one operation to the next and avoids a second
    /// component that would receive the same messages.
    /// </summary>
    private static T Get<T>(BridgeHost host) where T : BaseSDK<T> => host.HostObject.GetComponent<T>() ?? host.Add<T>();
}
