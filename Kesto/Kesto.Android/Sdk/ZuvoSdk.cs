/*
 * Builds the Java classes that stand for the in-house SDK and enters them in the runtime's VM.
 * Define makes the service classes through Service, chains their own methods on, and finally has
 * the profile's answers checked against the finished table. When a service method is called, Guard
 * first throws any failure the profile sets, then passes the SdkService to the method's body,
 * which returns a value at once or schedules a message through Answer. The receiver is kept in
 * that SdkService, so setKestoCallback has to run before a request, or the answer is dropped with
 * a warning.
 */
namespace Kesto.Android;

/// <summary>
/// The in-house native SDK stand-in: eight service classes reached through their static getInstance(), and
/// the static utilities of com.zuvo.sdkmanager.KestoActivity. Answered requests send one result message
/// "code:text" later to the receiver that setKestoCallback named; every method can be made to fail, and
/// answers changed, through the device profile.
/// </summary>
internal static class ZuvoSdk
{
    public const string KestoActivity = "com.zuvo.sdkmanager.KestoActivity";

    private const string Str = JavaVm.StringClass;
    private const string Activity = AndroidFramework.Activity;

    /// <summary>
    /// Each method name is written once for the Java member, once for Guard and, where a profile
    /// answer is used, once more for Answer or Text. These must agree, because the profile is
    /// looked up by that text. Without a profile entry, Purchase("gem10") sends
    /// "0:kesto-emulated-purchase:gem10" after 0.25 seconds.
    /// </summary>
    public static void Define(AndroidRuntime runtime)
    {
        // The key must equal the class name given to Service: validation looks profile entries up
        // by key, while calls look them up by the type's name.
        var services = new Dictionary<string, JavaType>
        {
            ["com.zuvo.ADJust.ADJust"] = Service(runtime, "com.zuvo.ADJust.ADJust", receiver: false, init: true)
                .Method("TrackEvent", "void", [Str], Guard(runtime, "TrackEvent", (s, a) => s.TrackEvent(a[0]))),
            ["com.zuvo.appsflyer.AppsFlyer"] = Service(runtime, "com.zuvo.appsflyer.AppsFlyer", receiver: true, init: true)
                .Method("SetCustomerUserId", "void", [Str], Guard(runtime, "SetCustomerUserId", (_, _) => null))
                .Method("AppsFlyerId", "void", [], Guard(runtime, "AppsFlyerId", (s, _) => s.Answer("AppsFlyerId", "1714000000000-4242424242424242424")))
                .Method("GetAFSub", Str, ["int"], Guard(runtime, "GetAFSub", (s, _) => s.Text("GetAFSub", "")))
                .Method("TrackEvent", "void", [Str], Guard(runtime, "TrackEvent", (s, a) => s.TrackEvent(a[0])))
                .Method("GetDeepLink", Str, [], Guard(runtime, "GetDeepLink", (s, _) => s.Text("GetDeepLink", "")))
                .Method("CreateShareLink", "void", [Str, Str, Str], Guard(runtime, "CreateShareLink", (s, a) => s.Answer("CreateShareLink", ShareLink(a)))),
            ["com.zuvo.facebook.Facebook"] = Service(runtime, "com.zuvo.facebook.Facebook", receiver: true, init: true)
                .Method("Login", "void", [Activity], Guard(runtime, "Login", (s, a) => LoginWith(s, a, "EAAKestoEmulatedFacebookAccessToken"))),
            ["com.zuvo.firebase.Firebase"] = Service(runtime, "com.zuvo.firebase.Firebase", receiver: false, init: true)
                .Method("TrackEvent", "void", [Str], Guard(runtime, "TrackEvent", (s, a) => s.TrackEvent(a[0])))
                .Method("GetToken", Str, [], Guard(runtime, "GetToken", (s, _) => s.Text("GetToken", "kesto-emulated-fcm-token")))
                .Method("GetDynamicLinks", Str, [], Guard(runtime, "GetDynamicLinks", (s, _) => s.Text("GetDynamicLinks", ""))),
            ["com.zuvo.google.ADS"] = Service(runtime, "com.zuvo.google.ADS", receiver: true, init: true)
                .Method("ShowADVideo", "void", [], Guard(runtime, "ShowADVideo", (s, _) => s.Answer("ShowADVideo", "rewarded"))),
            ["com.zuvo.google.Login"] = Service(runtime, "com.zuvo.google.Login", receiver: true, init: true)
                .Method("Login", "void", [], Guard(runtime, "Login", (s, _) => s.Answer("Login", "kesto-emulated-google-id-token"))),
            ["com.zuvo.google.Pay"] = Service(runtime, "com.zuvo.google.Pay", receiver: true, init: true)
                .Method("Purchase", "void", [Str], Guard(runtime, "Purchase", (s, a) => s.Answer("Purchase", "kesto-emulated-purchase:" + a[0]))),
            ["com.zuvo.line.Line"] = Service(runtime, "com.zuvo.line.Line", receiver: true, init: false)
                .Method("Login", "void", [Activity], Guard(runtime, "Login", (s, a) => LoginWith(s, a, "kesto-emulated-line-access-token"))),
            [KestoActivity] = DefineKestoActivity(runtime),
        };
        // Has to come last, since it compares the profile with the member names that the chains
        // above add. An unknown class or method ends Define with an InvalidDataException.
        runtime.Answers.Validate(services);
    }

    /// <summary>
    /// The closure of getInstance holds the one SdkService, so a receiver set through one call of
    /// getInstance also serves requests made through another. A class made without receiver or init
    /// lacks that Java method, and a profile entry for it is refused.
    /// </summary>
    private static JavaType Service(AndroidRuntime runtime, string className, bool receiver, bool init)
    {
        var type = runtime.Vm.Define(className);
        var instance = new SdkService(type, runtime);
        type.StaticMethod("getInstance", className, [], a =>
        {
            // A static method has no instance to pass through Guard, so it checks for a failure
            // itself.
            ThrowIfFailing(runtime, className, "getInstance");
            return instance;
        });
        if (receiver)
        {
            type.Method("setKestoCallback", "void", [Str, Str], Guard(runtime, "setKestoCallback", (s, a) =>
            {
                // An argument that is not a string becomes null here and raises the
                // NullPointerException of SetReceiver, which leaves the previous receiver in
                // place.
                s.SetReceiver(a[0] as string, a[1] as string);
                return null;
            }));
        }

        if (init)
        {
            type.Method("Init", "void", [Activity], Guard(runtime, "Init", (_, a) =>
            {
                // Init checks its argument and stores nothing, so requests are answered whether or
                // not it has run.
                SdkService.RequireActivity(a[0]);
                return null;
            }));
        }

        return type;
    }

    /// <summary>
    /// These methods are static and have no SdkService, hence no receiver and no delayed message.
    /// Each one starts with its own ThrowIfFailing call, which a new method here needs as well.
    /// </summary>
    private static JavaType DefineKestoActivity(AndroidRuntime runtime)
    {
        var type = runtime.Vm.Define(KestoActivity);
        return type
            .StaticMethod("ShareText", "int", [Str], a =>
            {
                ThrowIfFailing(runtime, KestoActivity, "ShareText");
                runtime.PostToast("Share: " + a[0], AndroidFramework.LengthShort);
                // Only an absent code becomes 1; a code of 0 in the profile is returned as 0.
                return runtime.Answers.For(KestoActivity, "ShareText")?.Code ?? 1;
            })
            .StaticMethod("ShareImage", "int", [Str], a =>
            {
                ThrowIfFailing(runtime, KestoActivity, "ShareImage");
                var path = a[0] as string ?? throw new JavaException("java.lang.NullPointerException", "path == null");
                // Checked before the toast, so a missing image shows nothing and the caller gets
                // only the exception.
                if (!File.Exists(path)) throw new JavaException("java.io.FileNotFoundException", path + " (No such file or directory)");
                runtime.PostToast("Share image: " + Path.GetFileName(path), AndroidFramework.LengthShort);
                return runtime.Answers.For(KestoActivity, "ShareImage")?.Code ?? 1;
            })
            .StaticMethod("OpenMarket", "void", [], _ =>
            {
                ThrowIfFailing(runtime, KestoActivity, "OpenMarket");
                runtime.Device.OpenUrl("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(runtime.Device.PackageName));
                return null;
            })
            .StaticMethod("readFileFromAssets", Str, [Str], a =>
            {
                ThrowIfFailing(runtime, KestoActivity, "readFileFromAssets");
                return PackagedAssets.ReadText(a[0] as string ?? throw new JavaException("java.lang.NullPointerException", "path == null"));
            });
    }

    /// <summary>
    /// Shared by the Facebook and Line logins, whose profile entries are both called "Login". A
    /// null activity throws before Answer runs, so no result message follows.
    /// </summary>
    private static object? LoginWith(SdkService service, object?[] args, string token)
    {
        SdkService.RequireActivity(args[0]);
        return service.Answer("Login", token);
    }

    /// <summary>
    /// The arguments "spring sale", "chat" and null give the query
    /// c=spring%20sale&amp;af_channel=chat&amp;pid= with the last value left empty.
    /// </summary>
    private static string ShareLink(object?[] args) =>
        $"https://kesto.onelink.me/emulated?c={Escape(args[0])}&af_channel={Escape(args[1])}&pid={Escape(args[2])}";

    private static string Escape(object? value) => Uri.EscapeDataString(value as string ?? "");

    /// <summary>
    /// The failure check runs before the body, so a method set to fail has no side effect: no
    /// receiver is stored and no message is sent. The cast holds because getInstance hands out an
    /// SdkService for the classes whose methods are wrapped here.
    /// </summary>
    private static Func<JavaInstance, object?[], object?> Guard(AndroidRuntime runtime, string method, Func<SdkService, object?[], object?> body) =>
        (self, args) =>
        {
            ThrowIfFailing(runtime, self.Type.Name, method);
            return body((SdkService)self, args);
        };

    /// <summary>
    /// A failure outranks the other settings of the same entry: its code, text and delay are then
    /// not used.
    /// </summary>
    private static void ThrowIfFailing(AndroidRuntime runtime, string className, string method)
    {
        if (runtime.Answers.For(className, method)?.Failure is { } failure) throw new JavaException("java.lang.RuntimeException", failure);
    }
}
