/*
 * Starts a Java sign-in whose outcome reaches the caller through the callback slot of BaseSDK,
 * provided SetupSDK has first named this scene object as receiver.
 */
namespace ZUVOSDK_Android;

/// <summary>Google sign-in through the in-house service.</summary>
public class GoogleLogin : BaseSDK<GoogleLogin>
{
    protected override string TAG() => "GoogleLogin";

    protected override string ClassName() => "com.zuvo.google.Login";

    public void SetupSDK() => SetupWithReceiver();

    public void Login(Action<ReturnStruct> ret_value) => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        OfferReturnCall(ret_value);
        Guarded(nameof(Login), () => myManager.Call("Login"));
    });
}
