/*
 * Checks that adding the PendrakeSDK component attaches five bridge components, and that
 * GlobalService.AppsFlyerTrackEventUpdate reaches the Java side through the AppsFlyer one.
 * AndroidRuntime.Current records Java calls and can be told to fail, so faults must be set before
 * Attach. A test that needs another device replaces the host first, because the runtime and the
 * device are shared static state.
 */
using Kesto;
using Kesto.Android;
using ZUVOSDK_Android;

namespace DrelBoot.Tests;

public sealed class PendrakeSdkTests : IDisposable
{
    /// <summary>
    /// What the Java method receives: one compact object. The log entry below prints the type and
    /// the data as separate parts instead.
    /// </summary>
    private const string EventJson = """{"type":"af_update","data":[{"type1":"af_content_id","type2":"int","value":"1"}]}""";
    private const string EventEntry = "DrelDebug::\n\rAppsFlyerTrackEvent\n\raf_update\n\r[{\"type1\":\"af_content_id\",\"type2\":\"int\",\"value\":\"1\"}]";
    private const string MissingBridge = "DrelDebug::\n\rAppsFlyerTrackEvent Exception\n\r请把 AppsFlyer 挂在场景中";

    /// <summary>
    /// Listed in attach order, so filtered copies can be compared directly with the recorded calls.
    /// </summary>
    private static readonly string[] Services =
        ["com.zuvo.google.Pay", "com.zuvo.facebook.Facebook", "com.zuvo.line.Line", "com.zuvo.appsflyer.AppsFlyer", "com.zuvo.firebase.Firebase"];

    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adding the component is what triggers the set-up. The object's name equals the callback
    /// target that the tests expect to be registered.
    /// </summary>
    private static SceneObject Attach() => new SceneObject("PendrakeSDK").AddComponent<PendrakeSDK>().SceneObject;

    private static IEnumerable<string> Bridges(SceneObject host) => host.GetComponents<BaseSDK>().Select(b => b.GetType().Name);

    private static IEnumerable<JavaCall> Calls(string member) => AndroidRuntime.Current.Calls.Where(c => c.Member == member);

    [Fact]
    public void The_five_bridges_are_attached_in_order_each_set_up_once()
    {
        var host = Attach();

        Assert.Equal(["GooglePay", "Facebook", "Line", "AppsFlyer", "Firebase"], Bridges(host));
        Assert.True(host.IsKeptAcrossLoads);
        // Line has no Init call, and Firebase registers no callback, hence the two different
        // filters.
        Assert.Equal(Services.Where(s => s != "com.zuvo.line.Line"), Calls("Init").Select(c => c.ClassName));
        Assert.Equal(Services.Where(s => s != "com.zuvo.firebase.Firebase"), Calls("setKestoCallback").Select(c => c.ClassName));
        Assert.All(Calls("setKestoCallback"), c => Assert.Equal(["PendrakeSDK", "OnAndroidCallback"], c.Arguments));
    }

    [Fact]
    public void A_set_up_that_lets_a_failure_out_stops_the_attaching_and_the_event_then_misses_its_bridge()
    {
        AndroidRuntime.Current.Faults.MissingClass("com.zuvo.google.Pay");

        var host = Attach();

        // The component is added before its set-up throws, so GooglePay stays while the four after
        // it are not attached.
        Assert.Equal(["GooglePay"], Bridges(host));
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("com.zuvo.google.Pay"));

        GlobalService.AppsFlyerTrackEventUpdate();
        Assert.Equal([MissingBridge, EventEntry], _host.Log.Texts.Where(t => t.StartsWith("DrelDebug::")));
    }

    [Fact]
    public void A_failing_firebase_set_up_leaves_all_five_attached()
    {
        _host.Dispose();
        // The failure comes from the device profile, which is read when a host starts, so the
        // first host is replaced.
        _host = new HeadlessHost(device: DeviceProfile.Parse("""{ "Native": { "com.zuvo.firebase.Firebase": { "Init": { "failure": "no play services" } } } }"""));

        var host = Attach();

        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("no play services"));
        // Firebase's failure is logged but does not undo or stop the attaching, even though it
        // comes last.
        Assert.Equal(["GooglePay", "Facebook", "Line", "AppsFlyer", "Firebase"], Bridges(host));
    }

    [Fact]
    public void On_android_the_event_goes_to_appsflyer_as_compact_json_each_time_it_is_sent()
    {
        Attach();
        // Drops the calls made during set-up, leaving only what the two sends produce.
        AndroidRuntime.Current.Vm.ClearCalls();

        GlobalService.AppsFlyerTrackEventUpdate();
        GlobalService.AppsFlyerTrackEventUpdate();

        var sent = Calls("TrackEvent").ToList();
        Assert.Equal(2, sent.Count);
        Assert.All(sent, c => Assert.Equal(("com.zuvo.appsflyer.AppsFlyer", EventJson), (c.ClassName, c.Arguments.Single())));
        Assert.Equal([EventEntry, EventEntry], _host.Log.Texts.Where(t => t.StartsWith("DrelDebug::")));
    }

    [Fact]
    public void With_debug_off_the_event_is_sent_without_log_entries()
    {
        Attach();
        // Switched off after attaching; it silences the debug entries but must not hold back the
        // Java call.
        GlobalService.IsDebug = false;

        GlobalService.AppsFlyerTrackEventUpdate();

        Assert.Single(Calls("TrackEvent"));
        Assert.DoesNotContain(_host.Log.Texts, t => t.StartsWith("DrelDebug::"));
    }

    [Fact]
    public void On_android_without_the_host_the_missing_bridge_is_logged_before_the_event()
    {
        GlobalService.AppsFlyerTrackEventUpdate();
        Assert.Equal([MissingBridge, EventEntry], _host.Log.Texts);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Elsewhere_only_the_event_entry_is_written(RuntimePlatform platform)
    {
        _host.Dispose();
        _host = new HeadlessHost(device: new DeviceProfile { Platform = platform });
        Attach();

        GlobalService.AppsFlyerTrackEventUpdate();

        // The whole log is compared: on these platforms a missing bridge is not reported either.
        Assert.Equal([EventEntry], _host.Log.Texts);
    }
}
