/*
 * Logs in through a Java service and answers by the callback slot of BaseSDK, which relies on
 * SetupSDK having named the receiver.
 */
namespace ZUVOSDK_Android;

/// <summary>LINE login through the in-house service; its set-up names the result receiver only.</summary>
public class Line : BaseSDK<Line>
{
    protected override string TAG() => "Line";

    protected override string ClassName() => "com.zuvo.line.Line";

    public void SetupSDK() => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        Guarded("setKestoCallback", () => myManager.Call("setKestoCallback", SceneObject.Name, "OnAndroidCallback"));
    });

    public void Login(Action<ReturnStruct> ret_value) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        OfferReturnCall(ret_value);
        Guarded(nameof(Login), () =>
        {
            // Set-up passes no activity to the service, so the login supplies one and releases it
            // after the call.
            using var activity = Tools.GetCurrentActivity();
            myManager.Call("Login", activity);
        });
    });
}
