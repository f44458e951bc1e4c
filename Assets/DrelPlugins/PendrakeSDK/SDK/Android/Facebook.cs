/*
 * Starts a Java login and delivers its result through the callback slot of BaseSDK, which needs
 * SetupSDK to have named this scene object as receiver beforehand.
 */
namespace ZUVOSDK_Android;

/// <summary>Facebook login through the in-house service.</summary>
public class Facebook : BaseSDK<Facebook>
{
    protected override string TAG() => "Facebook";

    protected override string ClassName() => "com.zuvo.facebook.Facebook";

    public void SetupSDK() => SetupWithReceiver();

    public void Login(Action<ReturnStruct> ret_value)
    {
        // Logged before the platform check in GetJAVA, so this line appears off Android too.
        DebugLog("Login");
        GetJAVA(myManager =>
        {
            if (IsMissing(myManager)) return;
            OfferReturnCall(ret_value);
            Guarded(nameof(Login), () =>
            {
                using var activity = Tools.GetCurrentActivity();
                myManager.Call("Login", activity);
            });
        });
    }
}
