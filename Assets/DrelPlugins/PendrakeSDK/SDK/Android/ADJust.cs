/*
 * Passes set-up and analytics events to a Java service through GetJAVA, which does nothing off
 * Android, and names no result receiver because neither call expects an answer.
 */
using Kesto;

namespace ZUVOSDK_Android;

/// <summary>Attribution events through the in-house Adjust service.</summary>
public class ADJust : BaseSDK<ADJust>
{
    protected override string TAG() => "ADJust";

    protected override string ClassName() => "com.zuvo.ADJust.ADJust";

    public void SetupSDK() => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        Guarded("Init", () =>
        {
            using var activity = Tools.GetCurrentActivity();
            myManager.Call("Init", activity);
        });
    });

    public void TrackEvent(TrackEventData1 data) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        // The JSON is built inside the guard, so data that cannot be serialised is logged just
        // like a failed Java call.
        Guarded(nameof(TrackEvent), () =>
        {
            var json = PlainJson.ToJson(data);
            Log.Info("TrackEvent " + json);
            myManager.Call("TrackEvent", json);
        });
    });
}
