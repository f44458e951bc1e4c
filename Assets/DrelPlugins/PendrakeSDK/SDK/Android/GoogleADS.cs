/*
 * Asks a Java service to show a video and reports the outcome through the callback slot of
 * BaseSDK, once SetupSDK has named this scene object as the receiver.
 */
namespace ZUVOSDK_Android;

/// <summary>Rewarded video adverts through the in-house Google advert service.</summary>
public class GoogleADS : BaseSDK<GoogleADS>
{
    protected override string TAG() => "GoogleADS";

    protected override string ClassName() => "com.zuvo.google.ADS";

    public void SetupSDK() => SetupWithReceiver();

    public void ShowADVideo(Action<ReturnStruct> ret_value) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        OfferReturnCall(ret_value);
        Guarded(nameof(ShowADVideo), () => myManager.Call("ShowADVideo"));
    });
}
