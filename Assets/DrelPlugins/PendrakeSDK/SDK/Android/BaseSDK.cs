using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Kesto;
using Kesto.Android;

namespace ZUVOSDK_Android;

/// <summary>The common base of every native service bridge.</summary>
public class BaseSDK : Component
{
}

/// <summary>
/// A native service bridge of type T: one registered instance per type, Java steps run against the
/// service object of the in-house SDK, and one pending result callback fed by the native result message.
/// </summary>
public class BaseSDK<T> : BaseSDK where T : BaseSDK<T>
{
    private static T? _instance;

    private Action<ReturnStruct>? returnCall;

    /// <summary>The registered bridge; a destroyed one counts as none.</summary>
    public static T? Instance
    {
        get => _instance.OrNone();
        private set => _instance = value;
    }

    protected override void OnCreate()
    {
        if (Instance is not null && Instance != this)
        {
            DebugLog("重复挂载了 " + SceneObject.Name);
            return;
        }
        Instance = (T)this;
        SceneObject.KeepAcrossLoads();
    }

    public static T GetInstance() => Instance ?? throw new Exception("请把 " + typeof(T).Name + " 挂在场景中");

    /// <summary>Takes the pending slot for a callback; false when another callback holds it.</summary>
    public bool SetReturnCall(Action<ReturnStruct>? _action)
    {
        if (returnCall is not null) return false;
        returnCall = _action;
        return true;
    }

    protected void DebugLog(string data) => Log.Info(TAG() + " " + data);

    /// <summary>The native result message "code:text"; the text may hold further colons.</summary>
    public void OnAndroidCallback(string ret)
    {
        ArgumentNullException.ThrowIfNull(ret);
        var parts = ret.Split(':', 2);
        var result = new ReturnStruct { ret = ResultCode(parts[0]) };
        if (parts.Length < 2) throw new FormatException("A result message needs a colon between its code and its text.");
        result.accessToken = parts[1];
        returnCall?.Invoke(result);
        returnCall = null;
    }

    /// <summary>On Android, runs <paramref name="javaCall"/> with the bridge's service object (null when Java gives none).</summary>
    public void GetJAVA(Action<JavaObject?> javaCall)
    {
        if (Device.Current.Platform != RuntimePlatform.Android) return;
        using var javaClass = new JavaClass(ClassName());
        using var myManager = javaClass.CallStatic<JavaObject?>("getInstance");
        javaCall?.Invoke(myManager);
    }

    protected virtual string TAG() => "BaseSDK";

    protected virtual string ClassName() => "BaseSDK";

    /// <summary>The first step of every Java step: no service object, no call.</summary>
    protected bool IsMissing([NotNullWhen(false)] JavaObject? myManager)
    {
        if (myManager is not null) return false;
        DebugLog("myManager == null");
        return true;
    }

    /// <summary>Offers the callback the pending slot; when it is taken, answers the callback at once.</summary>
    protected void OfferReturnCall(Action<ReturnStruct>? ret_value)
    {
        if (!SetReturnCall(ret_value)) ret_value?.Invoke(new ReturnStruct { ret = 1, accessToken = "SetReturnCall fail" });
    }

    /// <summary>Runs a Java call; its failure is logged in two lines and goes no further.</summary>
    protected void Guarded(string operation, Action javaCall)
    {
        try
        {
            javaCall();
        }
        catch (Exception e)
        {
            Log.Info(TAG() + " " + operation + " " + e.Message);
            Log.Info(TAG() + " " + operation + " " + e.StackTrace);
        }
    }

    /// <summary>The set-up shared by the bridges with a result receiver: name it, then initialise.</summary>
    protected void SetupWithReceiver() => GetJAVA(myManager =>
    {
        if (IsMissing(myManager)) return;
        Guarded("Init", () =>
        {
            myManager.Call("setKestoCallback", SceneObject.Name, "OnAndroidCallback");
            using var activity = Tools.GetCurrentActivity();
            myManager.Call("Init", activity);
        });
    });

    // .NET's integer parser ignores trailing NUL characters; a code that holds one is not a decimal integer.
    private static int ResultCode(string text) =>
        !text.Contains('\0') && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code)
            ? code
            : throw new FormatException("The code of a result message is not a decimal 32-bit integer.");
}
