using System.Collections;
using Kesto;
using Kesto.Android;
using Kesto.UI;

namespace ZUVOSDK_Android;

/// <summary>The small Android services that script code needs outside any one bridge.</summary>
public class Tools
{
    private const string KestoActivity = "com.zuvo.sdkmanager.KestoActivity";
    private const string ScreenshotFile = "screenshot.png";

    /// <summary>The current Android activity; the caller releases it.</summary>
    public static JavaObject GetCurrentActivity()
    {
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        return player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
    }

    public static int ShareText(string text) => CallKestoActivity("ShareText", null, 0, text);

    public static int ShareImage(string imagePath) => CallKestoActivity("ShareImage", "ShareImage  " + imagePath, 0, imagePath);

    public static void OpenMarket()
    {
        using var kesto = new JavaClass(KestoActivity);
        try
        {
            Log.Info("OpenMarket  ");
            kesto.CallStatic("OpenMarket");
        }
        catch (Exception e)
        {
            LogFailure("OpenMarket", e);
        }
    }

    public static string readFileFromAssets(string dataPath) =>
        CallKestoActivity<string?>("readFileFromAssets", "readFileFromAssets  " + dataPath, "", dataPath) ?? "";

    /// <summary>Asks Android for a short toast; returns before it shows.</summary>
    public static void ShowToast(string message)
    {
        try
        {
            var activity = GetCurrentActivity();
            try
            {
                activity.Call("runOnUiThread", new JavaRunnable(() => ShowToastOnUiThread(activity, message)));
            }
            catch
            {
                activity.Dispose();
                throw;
            }
        }
        catch (Exception e)
        {
            Log.Error("Toast 显示失败: " + e.Message);
        }
    }

    /// <summary>A routine that captures the screen into "screenshot.png" in the temporary cache folder and shares it.</summary>
    public static IEnumerator CaptureAndSave()
    {
        Log.Info("ShareImage 1");
        yield return Wait.EndOfFrame;
        Log.Info("ShareImage 2");
        var texture = new Texture(Display.Width, Display.Height, TextureFormat.RGB24, mipmaps: false);
        texture.ReadPixels(new Rect(0, 0, Display.Width, Display.Height), 0, 0);
        texture.Apply();
        Log.Info("ShareImage 3");
        var png = texture.EncodeToPng();
        var path = Path.Combine(Device.Current.TemporaryCachePath, ScreenshotFile);
        File.WriteAllBytes(path, png);
        Log.Info("ShareImage 4");
        ShareImage(path);
    }

    public static string GetVersionName() => ReadPackageInfo(info => info.Get<string>("versionName"));

    public static int GetVersionCode() => ReadPackageInfo(info => info.Get<int>("versionCode"));

    private static T CallKestoActivity<T>(string method, string? logLine, T failed, params object?[] args)
    {
        using var kesto = new JavaClass(KestoActivity);
        try
        {
            if (logLine is not null) Log.Info(logLine);
            return kesto.CallStatic<T>(method, args);
        }
        catch (Exception e)
        {
            LogFailure(method, e);
            return failed;
        }
    }

    private static void LogFailure(string method, Exception e)
    {
        Log.Info("Tools " + method + " " + e.Message);
        Log.Info("Tools " + method + " " + e.StackTrace);
    }

    private static T ReadPackageInfo<T>(Func<JavaObject, T> read)
    {
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        using var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
        using var packageManager = activity.Call<JavaObject>("getPackageManager");
        var packageName = activity.Call<string>("getPackageName");
        using var packageInfo = packageManager.Call<JavaObject>("getPackageInfo", packageName, 0);
        return read(packageInfo);
    }

    /// <summary>Runs on the Android UI thread; nothing here is caught, and the activity is released when it ends.</summary>
    private static void ShowToastOnUiThread(JavaObject activity, string message)
    {
        using (activity)
        {
            using var toastClass = new JavaClass("android.widget.Toast");
            using var text = new JavaObject("java.lang.String", message);
            var length = toastClass.GetStatic<int>("LENGTH_SHORT");
            using var toast = toastClass.CallStatic<JavaObject>("makeText", activity, text, length);
            toast.Call("show");
        }
    }
}

/// <summary>The result of an asynchronous native operation.</summary>
public class ReturnStruct
{
    public int ret;

    public string? accessToken;
}

/// <summary>An analytics event: its name and parameters, sent to the native layer as compact JSON.</summary>
[Serializable]
public class TrackEventData1
{
    public string? type;

    public TrackEventData2[]? data;
}

/// <summary>One parameter of an analytics event; the value is written as text.</summary>
[Serializable]
public class TrackEventData2
{
    public string? type1;

    public string? type2;

    public string? value;
}
