/*
 * Covers the rules of the Java bridge: how calls are resolved and recorded, how arguments cross
 * over, how faults are injected, how handles are counted and where a runtime exists. JavaClass and
 * JavaObject hold handles in the VM of AndroidRuntime.Current, so a host with an Android profile
 * must be open before they are made. Java failures surface as JavaException, which carries the
 * Java class name. Misuse on the C# side surfaces as ordinary .NET exceptions instead.
 */
namespace Kesto.Android.Tests;

public class JavaVmTests
{
    [Fact]
    public void CallsResolveByNameArgumentTypesAndResultAndAreRecorded()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        using var appsFlyer = new JavaClass("com.zuvo.appsflyer.AppsFlyer");
        using var manager = appsFlyer.CallStatic<JavaObject>("getInstance");

        Assert.Equal("", manager.Call<string>("GetAFSub", 3));
        var asText = Assert.Throws<JavaException>(() => manager.Call<string>("GetAFSub", "3"));
        Assert.Equal("java.lang.NoSuchMethodError: no non-static method \"Lcom/zuvo/appsflyer/AppsFlyer;.GetAFSub(Ljava/lang/String;)Ljava/lang/String;\"", asText.Message);
        // The result type takes part in the lookup: the name and argument that worked for string
        // find no method once an int is asked for.
        var asInt = Assert.Throws<JavaException>(() => manager.Call<int>("GetAFSub", 3));
        Assert.Equal("java.lang.NoSuchMethodError", asInt.JavaClass);

        // Failed calls are recorded too, which is why GetAFSub appears three times. A dot marks a
        // static call and # an instance call, and quotes tell the text "3" from the number 3.
        Assert.Equal(
            [
                "class com.zuvo.appsflyer.AppsFlyer",
                "com.zuvo.appsflyer.AppsFlyer.getInstance()",
                "com.zuvo.appsflyer.AppsFlyer#GetAFSub(3)",
                "com.zuvo.appsflyer.AppsFlyer#GetAFSub(\"3\")",
                "com.zuvo.appsflyer.AppsFlyer#GetAFSub(3)",
            ],
            AndroidRuntime.Current.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void ArgumentsReachJavaAsStringsIntsObjectsAndNull()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var vm = AndroidRuntime.Current.Vm;
        object?[]? seen = null;
        // Defines a Java class on the spot. The list holds the declared parameter types, and the
        // lambda gets the arguments after conversion, so seen shows what Java code would receive.
        vm.Define("test.Probe").StaticMethod("take", "void", [JavaVm.StringClass, "int", "android.content.Context", JavaVm.ObjectClass], a =>
        {
            seen = a;
            return null;
        });
        using var probe = new JavaClass("test.Probe");
        using var player = new JavaClass(AndroidRuntime.PlayerClass);
        using var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);

        probe.CallStatic("take", "文字", 7, activity, null);

        // The JavaObject wrapper arrives as the object it stands for, the runtime's Activity. The
        // call matched although the parameter is declared as android.content.Context, so a
        // subclass is accepted.
        Assert.Equal(["文字", 7, AndroidRuntime.Current.Activity, null], seen!);
        Assert.Equal("test.Probe.take(\"文字\", 7, <com.kesto.player.KestoPlayerActivity>, null)", vm.Calls[^1].ToString());
        // A long ends in ArgumentException, a C# side error, whereas a string in the place of the
        // Context ends in JavaException.
        Assert.Throws<ArgumentException>(() => probe.CallStatic("take", "a", 1L, activity, null));
        Assert.Throws<JavaException>(() => probe.CallStatic("take", "a", 1, "not a context", null));
    }

    [Fact]
    public void FaultsMakeClassesAndMembersMissingFailingOrNull()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var faults = AndroidRuntime.Current.Faults;
        faults.MissingClass("com.zuvo.line.Line");
        faults.MissingMember("com.zuvo.google.Pay", "getInstance");
        faults.Fail("com.zuvo.google.ADS", "getInstance", "no ads today");
        faults.ReturnNull("com.zuvo.google.Login", "getInstance");
        // MissingMember works for fields as well as methods. The kind of access decides the error:
        // NoSuchFieldError here, NoSuchMethodError for getInstance above.
        faults.MissingMember("android.widget.Toast", "LENGTH_SHORT");

        Assert.Equal("java.lang.ClassNotFoundException: com.zuvo.line.Line", Assert.Throws<JavaException>(() => new JavaClass("com.zuvo.line.Line")).Message);
        using var pay = new JavaClass("com.zuvo.google.Pay");
        // The signature in the message is built from the call: no arguments, and JavaObject as
        // result becomes java.lang.Object.
        Assert.Equal("java.lang.NoSuchMethodError: no static method \"Lcom/zuvo/google/Pay;.getInstance()Ljava/lang/Object;\"",
            Assert.Throws<JavaException>(() => pay.CallStatic<JavaObject>("getInstance")).Message);
        using var ads = new JavaClass("com.zuvo.google.ADS");
        Assert.Equal("java.lang.RuntimeException: no ads today", Assert.Throws<JavaException>(() => ads.CallStatic<JavaObject>("getInstance")).Message);
        using var login = new JavaClass("com.zuvo.google.Login");
        // ReturnNull lets the call succeed with a plain null, not with a wrapper around null, so
        // callers have to check the result itself.
        Assert.Null(login.CallStatic<JavaObject?>("getInstance"));
        using var toast = new JavaClass("android.widget.Toast");
        Assert.Equal("java.lang.NoSuchFieldError: no \"I\" field \"LENGTH_SHORT\" in class \"Landroid/widget/Toast;\" or its superclasses",
            Assert.Throws<JavaException>(() => toast.GetStatic<int>("LENGTH_SHORT")).Message);

        faults.Clear();
        using var line = new JavaClass("com.zuvo.line.Line");
        // pay was opened while its fault was set. That the call works now shows that Clear also
        // takes effect for handles already open.
        using var payObject = pay.CallStatic<JavaObject>("getInstance");
        Assert.NotNull(payObject);
    }

    [Fact]
    public void HandlesAreCountedUntilReleasedAndUnusableAfter()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        var vm = AndroidRuntime.Current.Vm;
        var player = new JavaClass(AndroidRuntime.PlayerClass);
        var activity = player.GetStatic<JavaObject>(AndroidRuntime.CurrentActivityField);
        // One handle for the class and one for the activity.
        Assert.Equal(2, vm.OpenHandles);

        activity.Dispose();
        // A second Dispose must not count down again: the number stays at 1 because player is
        // still open.
        activity.Dispose();
        Assert.Equal(1, vm.OpenHandles);
        Assert.Throws<ObjectDisposedException>(() => activity.Call<string>("getPackageName"));
        // There is no method x, yet the disposed argument is what gets reported, so arguments are
        // checked before the method is looked up.
        Assert.Throws<ObjectDisposedException>(() => player.CallStatic("x", activity));
        player.Dispose();
        Assert.Equal(0, vm.OpenHandles);
        // A constructor that throws gives the caller nothing to dispose, so it must not leave a
        // handle counted.
        Assert.Throws<JavaException>(() => new JavaClass("no.such.Class"));
        Assert.Equal(0, vm.OpenHandles);
    }

    [Fact]
    public void JavaStringsAreMadeWithTheirConstructor()
    {
        using var host = new HeadlessHost(device: Devices.Android());
        using var text = new JavaObject("java.lang.String", "hello");
        Assert.Equal("hello", text.Target);
        Assert.Equal("java.lang.String", text.ClassName);
        // The null counts as one argument and not as an empty list, as the record below shows, and
        // the failed construction is recorded like any other call.
        var nullText = Assert.Throws<JavaException>(() => new JavaObject("java.lang.String", null));
        Assert.Equal("java.lang.NullPointerException", nullText.JavaClass);
        Assert.Equal("new java.lang.String(null)", AndroidRuntime.Current.Calls[^1].ToString());
    }

    [Fact]
    public void ThereIsNoJavaOffAndroidAndEachDeviceHasItsOwnRuntime()
    {
        AndroidRuntime first;
        using (new HeadlessHost(device: Devices.Android()))
        {
            // Kept beyond its host so that the next host's runtime can be compared with it. Within
            // one host, Current gives the same instance again.
            first = AndroidRuntime.Current;
            Assert.Same(first, AndroidRuntime.Current);
        }
        using (new HeadlessHost(device: Devices.Android()))
            Assert.NotSame(first, AndroidRuntime.Current);
        using (new HeadlessHost(device: Devices.Other(RuntimePlatform.WindowsPlayer)))
        {
            // Off Android the error is PlatformNotSupportedException and not JavaException, which
            // lets callers tell a platform without Java from a missing class.
            Assert.Throws<PlatformNotSupportedException>(() => AndroidRuntime.Current);
            Assert.Throws<PlatformNotSupportedException>(() => new JavaClass(AndroidRuntime.PlayerClass));
        }
    }
}
