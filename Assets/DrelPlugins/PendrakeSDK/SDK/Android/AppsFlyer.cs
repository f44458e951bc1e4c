/*
 * Bridges attribution calls to a Java service, with GetJAVA supplying the service object and doing
 * nothing off Android. Answers travel two ways: GetAFSub and GetDeepLink take the Java return
 * value, while AppsFlyerId and CreateShareLink park a callback that OnAndroidCallback later
 * invokes. The callback way needs SetupSDK first, since that call names the receiving scene
 * object.
 */
using Kesto;

namespace ZUVOSDK_Android;

/// <summary>Attribution, deep links and share links through the in-house AppsFlyer service.</summary>
public class AppsFlyer : BaseSDK<AppsFlyer>
{
    protected override string TAG() => "AppsFlyer";

    protected override string ClassName() => "com.zuvo.appsflyer.AppsFlyer";

    public void SetupSDK() => SetupWithReceiver();

    public void SetCustomerUserId(string id) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        Guarded(nameof(SetCustomerUserId), () => myManager.Call("SetCustomerUserId", id));
    });

    public void AppsFlyerId(Action<ReturnStruct> ret_value) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        // The slot is filled before the Java call, so an answer that arrives during the call
        // already finds its callback.
        OfferReturnCall(ret_value);
        Guarded(nameof(AppsFlyerId), () => myManager.Call("AppsFlyerId"));
    });

    public Task<string?> GetAFSub(int type)
    {
        var result = new TaskCompletionSource<string?>();
        GetJAVA(myManager =>
        {
            if (IsMissing(myManager)) return;
            // GetJAVA runs its step before returning, so a successful call hands back a task that
            // is already completed; the result is set by a Java call that returned, and a failure
            // is logged by Guarded.
            Guarded(nameof(GetAFSub), () => result.SetResult(myManager.Call<string?>("GetAFSub", type)));
        });
        return result.Task;
    }

    public void TrackEvent(TrackEventData1 data) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        Guarded(nameof(TrackEvent), () => myManager.Call("TrackEvent", PlainJson.ToJson(data)));
    });

    public Task<string?> GetDeepLink()
    {
        var result = new TaskCompletionSource<string?>();
        GetJAVA(myManager =>
        {
            if (IsMissing(myManager)) return;
            Guarded(nameof(GetDeepLink), () => result.SetResult(myManager.Call<string?>("GetDeepLink")));
        });
        return result.Task;
    }

    /// <summary>Unlike the other callback operations, a callback that fails while answered at once is logged here.</summary>
    public void CreateShareLink(string strCampaign, string strChannel, string strPID, Action<ReturnStruct> ret_value) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        Guarded(nameof(CreateShareLink), () =>
        {
            OfferReturnCall(ret_value);
            myManager.Call("CreateShareLink", strCampaign, strChannel, strPID);
        });
    });
}
