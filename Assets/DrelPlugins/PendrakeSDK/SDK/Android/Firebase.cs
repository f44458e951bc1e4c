/*
 * Reaches a Java service whose answers come back as plain return values wrapped in tasks, so
 * set-up names no result receiver and no method here takes the pending callback slot.
 */
namespace ZUVOSDK_Android;

/// <summary>
/// Analytics, push token and dynamic links through the in-house Firebase service. Set-up, events and the
/// token are not guarded: their failures reach the caller.
/// </summary>
public class Firebase : BaseSDK<Firebase>
{
    protected override string TAG() => "Firebase";

    protected override string ClassName() => "com.zuvo.firebase.Firebase";

    public void SetupSDK() => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        using var activity = Tools.GetCurrentActivity();
        myManager.Call("Init", activity);
    });

    public void TrackEvent(TrackEventData1 data) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        myManager.Call("TrackEvent", Kesto.PlainJson.ToJson(data));
    });

    public Task<string?> GetToken()
    {
        var result = new TaskCompletionSource<string?>();
        GetJAVA(myManager =>
        {
            if (IsMissing(myManager)) return;
            // The method is not async, so a failing Java call throws straight out of GetToken
            // rather than failing the returned task.
            result.SetResult(myManager.Call<string?>("GetToken"));
        });
        return result.Task;
    }

    public Task<string?> GetDynamicLinks()
    {
        var result = new TaskCompletionSource<string?>();
        GetJAVA(myManager =>
        {
            if (IsMissing(myManager)) return;
            // Here a failure is logged and goes no further, unlike in GetToken; the result is set
            // once the Java call has returned.
            Guarded(nameof(GetDynamicLinks), () => result.SetResult(myManager.Call<string?>("GetDynamicLinks")));
        });
        return result.Task;
    }
}
