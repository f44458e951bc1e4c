/*
 * Passes a product id to a Java purchase call and returns its outcome through the callback slot of
 * BaseSDK, after SetupSDK has named this scene object as receiver.
 */
namespace ZUVOSDK_Android;

/// <summary>In-app purchases through the in-house Google billing service.</summary>
public class GooglePay : BaseSDK<GooglePay>
{
    protected override string TAG() => "GooglePay";

    protected override string ClassName() => "com.zuvo.google.Pay";

    public void SetupSDK() => SetupWithReceiver();

    public void Purchase(string id, Action<ReturnStruct> ret_value) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        OfferReturnCall(ret_value);
        Guarded(nameof(Purchase), () => myManager.Call("Purchase", id));
    });
}
