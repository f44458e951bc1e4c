/*
 * Checks the emulated SDK classes by calling them through the Java bridge as game code would. A
 * service object comes from the static getInstance, setKestoCallback names the scene object and
 * method for answers, and an answer arrives frames later as one text of code, colon and text. The
 * Native part of the device profile can set code, text, delay or failure for each method.
 * KestoActivity differs: its methods are static and give their result directly.
 */
namespace Kesto.Android.Tests;

public class ZuvoSdkTests
{
    /// <summary>
    /// The class handle closes on return, but the service has a handle of its own and stays usable.
    /// The caller must dispose it.
    /// </summary>
    private static JavaObject Service(string className)
    {
        using var type = new JavaClass(className);
        return type.CallStatic<JavaObject>("getInstance");
    }

    /// <summary>
    /// As with Service, the returned handle belongs to the caller.
    /// </summary>
    private static JavaObject Activity()
    {
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        return player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
    }

    [Fact]
    public void AnsweredRequestSendsExactlyOneMessageLaterToTheNamedReceiver()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var receiver = new SceneObject("SDK").AddComponent<Receiver>();
        using var pay = Service("com.zuvo.google.Pay");
        using var activity = Activity();
        // Must come before the request: without a receiver the answer is dropped with a warning.
        pay.Call("setKestoCallback", "SDK", "OnMessage");
        pay.Call("Init", activity);

        pay.Call("Purchase", "gold_100");
        host.Step();
        Assert.Empty(receiver.Received);
        // One frame was too early for the answer. Another second, 20 steps of 0.05 s, is enough,
        // and comparing the whole list shows that it came only once.
        host.Step(20, 0.05f);

        Assert.Equal(["0:kesto-emulated-purchase:gold_100"], receiver.Received);
    }

    [Fact]
    public void ProfileSetsCodeTextDelayAndFailurePerMethod()
    {
        // The text goes into the profile as the value of Native, keyed by class and then by
        // method. Methods left out keep their default answers.
        using var host = new HeadlessHost(device: Devices.Android("""
            {
              "com.zuvo.facebook.Facebook": { "Login": { "code": -3, "text": "user: cancelled", "delay": 2 } },
              "com.zuvo.google.Pay": { "Init": { "failure": "billing unavailable" } },
              "com.zuvo.appsflyer.AppsFlyer": { "GetDeepLink": { "text": null }, "GetAFSub": { "text": "sub-1" } },
              "com.zuvo.sdkmanager.KestoActivity": { "ShareText": { "code": 5 } }
            }
            """));
        var receiver = new SceneObject("SDK").AddComponent<Receiver>();
        using var facebook = Service("com.zuvo.facebook.Facebook");
        using var pay = Service("com.zuvo.google.Pay");
        using var appsFlyer = Service("com.zuvo.appsflyer.AppsFlyer");
        using var kesto = new JavaClass("com.zuvo.sdkmanager.KestoActivity");
        using var activity = Activity();
        facebook.Call("setKestoCallback", "SDK", "OnMessage");

        facebook.Call("Login", activity);
        // 19 steps of 0.1 s make 1.9 s, short of the delay of 2. One more step reaches it.
        host.Step(19, 0.1f);
        Assert.Empty(receiver.Received);
        host.Step(1, 0.1f);
        // The text may itself hold a colon, so code that takes the answer apart must split at the
        // first one only.
        Assert.Equal(["-3:user: cancelled"], receiver.Received);

        // A failure makes the call itself throw, so no message is involved and pay needs no
        // receiver.
        Assert.Equal("java.lang.RuntimeException: billing unavailable", Assert.Throws<JavaException>(() => pay.Call("Init", activity)).Message);
        // A text given as null is an answer in its own right: the method returns null and not its
        // default text.
        Assert.Null(appsFlyer.Call<string?>("GetDeepLink"));
        Assert.Equal("sub-1", appsFlyer.Call<string>("GetAFSub", 2));
        Assert.Equal(5, kesto.CallStatic<int>("ShareText", "hi"));
    }

    /// <summary>
    /// The cases go from the outside in: the whole value, a class, a method, the kind of a value,
    /// its range and an unknown key. A negative delay is reported like a value of the wrong kind.
    /// </summary>
    [Theory]
    [InlineData("[]", "Device profile, Native: Native must be an object of services.")]
    [InlineData("""{ "com.zuvo.google.Pai": {} }""", "Device profile, Native: com.zuvo.google.Pai is not an in-house SDK class; known: ")]
    [InlineData("""{ "com.zuvo.line.Line": { "Init": {} } }""", "Device profile, Native: com.zuvo.line.Line.Init is not a method of that class; known: getInstance, setKestoCallback, Login.")]
    [InlineData("""{ "com.zuvo.google.Pay": { "Purchase": { "code": "0" } } }""", "Device profile, Native: com.zuvo.google.Pay.Purchase.code has a value of the wrong kind")]
    [InlineData("""{ "com.zuvo.google.Pay": { "Purchase": { "delay": -1 } } }""", "Device profile, Native: com.zuvo.google.Pay.Purchase.delay has a value of the wrong kind")]
    [InlineData("""{ "com.zuvo.google.Pay": { "Purchase": { "answer": 1 } } }""", "Device profile, Native: com.zuvo.google.Pay.Purchase.answer is not one of code, text, delay, failure.")]
    public void BadNativeAnswersAreRefusedWithWhereAndWhy(string native, string message)
    {
        using var host = new HeadlessHost(device: Devices.Android(native));
        // Opening the host with bad answers succeeds. They are refused only when the runtime is
        // first asked for.
        var error = Assert.Throws<InvalidDataException>(() => AndroidRuntime.Current);
        // Only the start is compared, because some messages go on, for instance with a list of
        // known names.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void WithoutAReceiverTheAnswerIsDroppedWithAWarning()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        using var ads = Service("com.zuvo.google.ADS");
        ads.Call("ShowADVideo");
        // Leaves time for a delayed answer. The warning must be the only line in the log.
        host.Step(30);
        Assert.Equal(["ZuvoSDK ADS ShowADVideo: no result receiver is set; the answer is dropped."], host.Log.Texts);
    }

    [Fact]
    public void EventsAreReadAsJsonAndLogged()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        using var adjust = Service("com.zuvo.ADJust.ADJust");
        using var firebase = Service("com.zuvo.firebase.Firebase");

        adjust.Call("TrackEvent", """{"type":"a","data":[]}""");
        firebase.Call("TrackEvent", """{"type":"b","data":null}""");
        // Text that is not JSON fails in the call and writes no log line, so the list below holds
        // just the two good events.
        var bad = Assert.Throws<JavaException>(() => firebase.Call("TrackEvent", "{not json"));

        Assert.Equal("org.json.JSONException", bad.JavaClass);
        Assert.Equal(["ZuvoSDK ADJust TrackEvent {\"type\":\"a\",\"data\":[]}", "ZuvoSDK Firebase TrackEvent {\"type\":\"b\",\"data\":null}"], host.Log.Texts);
    }

    [Fact]
    public void ServicesHaveOnlyTheirOwnMethods()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        using var line = Service("com.zuvo.line.Line");
        using var adjust = Service("com.zuvo.ADJust.ADJust");
        using var activity = Activity();
        // Line has Login but no Init, and ADJust takes no callback, so callers cannot treat the
        // services as sharing one set of methods.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => line.Call("Init", activity)).JavaClass);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => adjust.Call("setKestoCallback", "SDK", "OnMessage")).JavaClass);
        // The cast makes the null a single argument, where a bare null could be taken for the
        // whole argument array.
        Assert.Equal("java.lang.NullPointerException: activity == null", Assert.Throws<JavaException>(() => line.Call("Login", (object?)null)).Message);
    }

    [Fact]
    public void AssetsAreReadFromThePackagedFolderOnly()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var folder = Directory.CreateDirectory(Path.Combine(host.DataRoot, "apk-assets")).FullName;
        File.WriteAllText(Path.Combine(folder, "address.dat"), """{"DefaultServer":"http://127.0.0.1:1/c"}""");
        // Lies one level above the assets folder, so two of the paths below name a file that
        // exists. Their failure must come from the folder limit and not from absence.
        File.WriteAllText(Path.Combine(host.DataRoot, "secret.txt"), "outside");
        PackagedAssets.Folder = folder;

        using var kesto = new JavaClass("com.zuvo.sdkmanager.KestoActivity");
        Assert.Equal("""{"DefaultServer":"http://127.0.0.1:1/c"}""", kesto.CallStatic<string>("readFileFromAssets", "address.dat"));
        // A missing file, a climb out of the folder and an absolute path, for which Path.Combine
        // would drop the folder. All three give the same error with the path as passed in.
        foreach (var path in new[] { "missing.dat", "../secret.txt", Path.Combine(host.DataRoot, "secret.txt") })
        {
            var e = Assert.Throws<JavaException>(() => kesto.CallStatic<string>("readFileFromAssets", path));
            Assert.Equal("java.io.FileNotFoundException: " + path, e.Message);
        }
    }

    [Fact]
    public void StorePageOpensTheDesktopHandlerAndSharesShowAToast()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var android = AndroidRuntime.Current;
        using var kesto = new JavaClass("com.zuvo.sdkmanager.KestoActivity");
        var image = Path.Combine(host.DataRoot, "shot.png");
        // One byte will do: the share succeeds although this is no real image.
        File.WriteAllBytes(image, [1]);

        kesto.CallStatic("OpenMarket");
        Assert.Equal(1, kesto.CallStatic<int>("ShareText", "come play"));
        Assert.Equal(1, kesto.CallStatic<int>("ShareImage", image));
        // The failed share throws and shows no toast, which is why only two toasts are expected
        // below.
        var missing = Assert.Throws<JavaException>(() => kesto.CallStatic<int>("ShareImage", image + ".none"));

        // The address is built from the profile's package name and recorded by the device.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zuvo.test"], host.Device.OpenedUrls);
        Assert.Equal("java.io.FileNotFoundException: " + image + ".none (No such file or directory)", missing.Message);
        // The toasts are made on the UI thread, so the list is complete only once that thread is
        // idle.
        Assert.True(android.UiThread.WaitIdle(TimeSpan.FromSeconds(10)));
        // The image toast shows the file name without its folder.
        Assert.Equal(["Share: come play", "Share image: shot.png"], android.Toasts.Select(t => t.Text));
    }
}
