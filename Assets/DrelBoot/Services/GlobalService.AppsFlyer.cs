using Kesto;
using ZUVOSDK_Android;

namespace DrelBoot;

public partial class GlobalService
{
    /// <summary>Sends the attribution event "af_update" through the AppsFlyer bridge, on Android only.</summary>
    public static void AppsFlyerTrackEventUpdate() =>
        AppsFlyerTrackEvent("af_update", [new TrackEventData2 { type1 = "af_content_id", type2 = "int", value = "1" }]);

    /// <summary>Sends an event on Android; a failure is logged and goes no further. The event is logged either way.</summary>
    private static void AppsFlyerTrackEvent(string type, TrackEventData2[] data)
    {
        try
        {
            if (Device.Current.Platform == RuntimePlatform.Android)
                BaseSDK<AppsFlyer>.GetInstance().TrackEvent(new TrackEventData1 { type = type, data = data });
        }
        catch (Exception e)
        {
            Log("AppsFlyerTrackEvent Exception", e.Message);
        }
        Log("AppsFlyerTrackEvent", type, data);
    }
}
