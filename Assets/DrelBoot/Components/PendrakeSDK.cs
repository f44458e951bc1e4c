using Kesto;
using ZUVOSDK_Android;

namespace DrelBoot;

/// <summary>
/// Attaches the native service bridges to its own object and sets each up before the next is added;
/// a set-up that fails stops the attaching there.
/// </summary>
public class PendrakeSDK : Component
{
    protected override void OnCreate()
    {
        SceneObject.AddComponent<GooglePay>().SetupSDK();
        SceneObject.AddComponent<Facebook>().SetupSDK();
        SceneObject.AddComponent<Line>().SetupSDK();
        SceneObject.AddComponent<AppsFlyer>().SetupSDK();
        SceneObject.AddComponent<Firebase>().SetupSDK();
    }
}
