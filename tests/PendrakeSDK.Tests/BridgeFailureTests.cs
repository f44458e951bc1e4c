/*
 * Pins down what happens when the Java side fails, by injecting faults through host.Android.Faults
 * or through the native JSON of the device profile before an operation runs. Failures of the Java
 * method itself are logged in two lines and swallowed, except for three Firebase operations that
 * throw to the caller. A null service object is logged as a single line, while a missing class or
 * a failing getInstance reaches the caller for all operations. Several tests also check that the
 * callback or task stays unanswered and that no Java handle stays open.
 */
using Kesto;
using Kesto.Android;
using ZUVOSDK_Android;

namespace PendrakeSDK.Tests;

public class BridgeFailureTests
{
    /// <summary>
    /// Columns are the operation, its Java class, the method made to fail and the expected log
    /// prefix. The prefix names the Java step, not the C# method: SetupSDK fails as "Init", or as
    /// "setKestoCallback" for Line. The three Firebase operations absent here throw instead and
    /// have their own theory.
    /// </summary>
    public static TheoryData<string, string, string, string> Guarded => new()
    {
        { "ADJust.SetupSDK", "com.zuvo.ADJust.ADJust", "Init", "ADJust Init" },
        { "ADJust.TrackEvent", "com.zuvo.ADJust.ADJust", "TrackEvent", "ADJust TrackEvent" },
        { "AppsFlyer.SetupSDK", "com.zuvo.appsflyer.AppsFlyer", "Init", "AppsFlyer Init" },
        { "AppsFlyer.SetCustomerUserId", "com.zuvo.appsflyer.AppsFlyer", "SetCustomerUserId", "AppsFlyer SetCustomerUserId" },
        { "AppsFlyer.AppsFlyerId", "com.zuvo.appsflyer.AppsFlyer", "AppsFlyerId", "AppsFlyer AppsFlyerId" },
        { "AppsFlyer.GetAFSub", "com.zuvo.appsflyer.AppsFlyer", "GetAFSub", "AppsFlyer GetAFSub" },
        { "AppsFlyer.TrackEvent", "com.zuvo.appsflyer.AppsFlyer", "TrackEvent", "AppsFlyer TrackEvent" },
        { "AppsFlyer.GetDeepLink", "com.zuvo.appsflyer.AppsFlyer", "GetDeepLink", "AppsFlyer GetDeepLink" },
        { "AppsFlyer.CreateShareLink", "com.zuvo.appsflyer.AppsFlyer", "CreateShareLink", "AppsFlyer CreateShareLink" },
        { "Facebook.SetupSDK", "com.zuvo.facebook.Facebook", "Init", "Facebook Init" },
        { "Facebook.Login", "com.zuvo.facebook.Facebook", "Login", "Facebook Login" },
        { "Firebase.GetDynamicLinks", "com.zuvo.firebase.Firebase", "GetDynamicLinks", "Firebase GetDynamicLinks" },
        { "GoogleADS.SetupSDK", "com.zuvo.google.ADS", "Init", "GoogleADS Init" },
        { "GoogleADS.ShowADVideo", "com.zuvo.google.ADS", "ShowADVideo", "GoogleADS ShowADVideo" },
        { "GoogleLogin.SetupSDK", "com.zuvo.google.Login", "Init", "GoogleLogin Init" },
        { "GoogleLogin.Login", "com.zuvo.google.Login", "Login", "GoogleLogin Login" },
        { "GooglePay.SetupSDK", "com.zuvo.google.Pay", "Init", "GooglePay Init" },
        { "GooglePay.Purchase", "com.zuvo.google.Pay", "Purchase", "GooglePay Purchase" },
        { "Line.SetupSDK", "com.zuvo.line.Line", "setKestoCallback", "Line setKestoCallback" },
        { "Line.Login", "com.zuvo.line.Line", "Login", "Line Login" },
    };

    [Theory]
    [MemberData(nameof(Guarded))]
    public void FailingJavaCallIsLoggedInTwoLinesAndGoesNoFurther(string operation, string javaClass, string method, string prefix)
    {
        using var host = new BridgeHost();
        host.Android.Faults.Fail(javaClass, method, "boom");
        var answered = new List<ReturnStruct>();

        var text = Operation.Run(host, operation, answered.Add);

        // Skips lines that an operation logs before its Java call, such as "Facebook Login".
        // Including " java." in the match keeps that line from being taken for the failure line
        // "Facebook Login java.lang.RuntimeException: boom".
        var lines = host.Log.SkipWhile(l => !l.StartsWith(prefix + " java.")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal(prefix + " java.lang.RuntimeException: boom", lines[0]);
        // The second line carries the stack trace. The four spaces are one separator and the three
        // with which a .NET stack trace line begins.
        Assert.StartsWith(prefix + "    at ", lines[1]);
        Assert.Empty(answered);
        // IsCompleted is also true for faulted and cancelled tasks, so this shows that the failure
        // does not reach the awaiting code in any form.
        if (text is not null) Assert.False(text.IsCompleted);
        // The second check after stepping rules out an answer that arrives late.
        host.StepPastAnswers();
        Assert.Empty(answered);
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    /// <summary>
    /// The callback is stored before the Java call and is not removed when that call fails, so a
    /// later message still finds it.
    /// </summary>
    [Fact]
    public void CallbackStaysInTheSlotAfterItsJavaCallFailed()
    {
        using var host = new BridgeHost();
        var pay = host.Add<GooglePay>();
        pay.SetupSDK();
        host.Android.Faults.Fail("com.zuvo.google.Pay", "Purchase", "boom");
        var results = new List<ReturnStruct>();
        pay.Purchase("gold", results.Add);

        // Delivers a message by hand in the "code:text" form; the text after the colon becomes
        // accessToken.
        pay.OnAndroidCallback("4:late");
        Assert.Equal("late", Assert.Single(results).accessToken);
    }

    [Fact]
    public void ExtraLinesComeBeforeTheJavaCall()
    {
        using var host = new BridgeHost();
        host.Android.Faults.Fail("com.zuvo.ADJust.ADJust", "TrackEvent", "boom");
        host.Android.Faults.Fail("com.zuvo.facebook.Facebook", "Login", "boom");
        Operation.Run(host, "ADJust.TrackEvent", _ => { });
        Operation.Run(host, "Facebook.Login", _ => { });
        // The log holds six lines, three for each operation: the extra line, the exception and its
        // stack trace. Take(2) leaves out the first trace, and Skip(3) starts at Facebook's extra
        // line.
        Assert.Equal(["TrackEvent " + Events.UpdateJson, "ADJust TrackEvent java.lang.RuntimeException: boom"], host.Log.Take(2));
        Assert.Equal(["Facebook Login", "Facebook Login java.lang.RuntimeException: boom"], host.Log.Skip(3).Take(2));
    }

    [Theory]
    [InlineData("Firebase.SetupSDK", "Init")]
    [InlineData("Firebase.TrackEvent", "TrackEvent")]
    [InlineData("Firebase.GetToken", "GetToken")]
    public void FirebaseSetUpEventsAndTokenLetTheirFailureReachTheCaller(string operation, string method)
    {
        using var host = new BridgeHost();
        host.Android.Faults.Fail("com.zuvo.firebase.Firebase", method, "boom");
        // Operation.Do is used because it lets exceptions through; for SetupSDK, which runs by
        // reflection, Operation.Run unwraps them first so that the exact type matches.
        var e = Assert.Throws<JavaException>(() => Operation.Do(host, operation));
        Assert.Equal("java.lang.RuntimeException: boom", e.Message);
        Assert.Empty(host.Log);
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    /// <summary>
    /// The activity is looked up before Init is called, so this failure comes from the player class
    /// and not from the Firebase service. It reaches the caller in the same way.
    /// </summary>
    [Fact]
    public void FirebaseSetUpLetsAFailingActivityLookupThrough()
    {
        using var host = new BridgeHost();
        host.Android.Faults.MissingMember(AndroidRuntime.PlayerClass, AndroidRuntime.CurrentActivityField);
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => host.Add<Firebase>().SetupSDK()).JavaClass);
    }

    /// <summary>
    /// These are the bridges that register a receiver and then call Init. Both steps share one
    /// guard, so a failing registration is logged under "Init" and skips the real Init.
    /// </summary>
    [Theory]
    [InlineData("AppsFlyer", "com.zuvo.appsflyer.AppsFlyer")]
    [InlineData("Facebook", "com.zuvo.facebook.Facebook")]
    [InlineData("GoogleADS", "com.zuvo.google.ADS")]
    [InlineData("GoogleLogin", "com.zuvo.google.Login")]
    [InlineData("GooglePay", "com.zuvo.google.Pay")]
    public void FailingReceiverRegistrationIsLoggedAsInitAndInitIsNotCalled(string bridge, string javaClass)
    {
        // With two dollar signs, double braces are the interpolation holes and single braces stay
        // literal JSON.
        using var host = new BridgeHost($$"""{ "{{javaClass}}": { "setKestoCallback": { "failure": "no receiver" } } }""");
        Operation.Run(host, bridge + ".SetupSDK", _ => { });
        Assert.Equal(bridge + " Init java.lang.RuntimeException: no receiver", host.Log[0]);
        Assert.Equal(2, host.Log.Count);
        Assert.DoesNotContain(host.CallsOn(javaClass), c => c.Contains("#Init("));
    }

    [Fact]
    public void ShareLinkLogsAFailingCallbackThatTheOtherOperationsLetThrough()
    {
        using var host = new BridgeHost();
        var appsFlyer = host.Add<AppsFlyer>();
        appsFlyer.SetupSDK();
        // Fills the pending slot and leaves it filled, as no frame is stepped. The next request is
        // therefore refused at once, which runs its callback inside the calling method.
        appsFlyer.CreateShareLink("c", "ch", "p", _ => { });
        // Drops the calls made so far, so that the later check sees just the two refused requests.
        host.Android.Vm.ClearCalls();

        appsFlyer.CreateShareLink("c", "ch", "p", _ => throw new InvalidOperationException("callback broke"));
        Assert.Equal(["AppsFlyer CreateShareLink callback broke"], host.Log.Take(1));
        Assert.StartsWith("AppsFlyer CreateShareLink    at ", host.Log[1]);
        var id = Assert.Throws<InvalidOperationException>(() => appsFlyer.AppsFlyerId(_ => throw new InvalidOperationException("callback broke")));
        Assert.Equal("callback broke", id.Message);
        // The callback threw before the Java call was reached, so neither request left a call on
        // the class.
        Assert.Empty(host.CallsOn("com.zuvo.appsflyer.AppsFlyer"));
        Assert.Equal(0, host.Android.Vm.OpenHandles);
    }

    public static TheoryData<string> AllOperations => [.. Operation.All];

    [Theory]
    [MemberData(nameof(AllOperations))]
    public void ServiceObjectThatIsNullMakesEveryOperationLogMyManagerNull(string operation)
    {
        using var host = new BridgeHost();
        // Takes the bridge name before the dot, so "GooglePay.Purchase" gives "GooglePay".
        var bridge = operation[..operation.IndexOf('.')];
        var javaClass = JavaClassOf(bridge);
        host.Android.Faults.ReturnNull(javaClass, "getInstance");
        var answered = new List<ReturnStruct>();

        var text = Operation.Run(host, operation, answered.Add);
        host.StepPastAnswers();

        // Facebook.Login logs its own line before it looks up the service. ADJust.TrackEvent logs
        // its JSON after the null check, so that line is absent here.
        var expected = operation == "Facebook.Login" ? new[] { "Facebook Login", "Facebook myManager == null" } : [bridge + " myManager == null"];
        Assert.Equal(expected, host.Log);
        Assert.Empty(host.CallsOn(javaClass));
        Assert.Empty(answered);
        if (text is not null) Assert.False(text.IsCompleted);
    }

    [Theory]
    [MemberData(nameof(AllOperations))]
    public void MissingClassOrFailingGetInstanceReachesTheCaller(string operation)
    {
        var javaClass = JavaClassOf(operation[..operation.IndexOf('.')]);
        // The two faults need separate hosts; the first is disposed before the second is created,
        // because AndroidRuntime.Current is static.
        using (var host = new BridgeHost())
        {
            host.Android.Faults.MissingClass(javaClass);
            Assert.Equal("java.lang.ClassNotFoundException: " + javaClass, Assert.Throws<JavaException>(() => Operation.Do(host, operation)).Message);
            // The log may be empty or hold Facebook's first line, which comes before the lookup; a
            // logged failure would break this.
            Assert.All(host.Log, l => Assert.Equal("Facebook Login", l));
        }
        using (var host = new BridgeHost($$"""{ "{{javaClass}}": { "getInstance": { "failure": "not ready" } } }"""))
        {
            Assert.Equal("java.lang.RuntimeException: not ready", Assert.Throws<JavaException>(() => Operation.Do(host, operation)).Message);
            // The class had already been found when getInstance failed, so its handle must be
            // released on the exception path too.
            Assert.Equal(0, host.Android.Vm.OpenHandles);
        }
    }

    /// <summary>
    /// The default arm serves "Line", and any unlisted name lands there as well, so a new bridge
    /// needs its own arm.
    /// </summary>
    private static string JavaClassOf(string bridge) => bridge switch
    {
        "ADJust" => "com.zuvo.ADJust.ADJust",
        "AppsFlyer" => "com.zuvo.appsflyer.AppsFlyer",
        "Facebook" => "com.zuvo.facebook.Facebook",
        "Firebase" => "com.zuvo.firebase.Firebase",
        "GoogleADS" => "com.zuvo.google.ADS",
        "GoogleLogin" => "com.zuvo.google.Login",
        "GooglePay" => "com.zuvo.google.Pay",
        _ => "com.zuvo.line.Line",
    };
}
