using System.Text.RegularExpressions;
using Kesto;
using Kesto.Servers;
using Kesto.Servers.Faults;
using Kesto.TestSupport;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class ServerConfigDiscoveryTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. Four frames make exactly 1 s, with no rounding in binary, which the retry
    /// timing checks rely on.
    /// </summary>
    private const float Frame = 0.25f;
    /// <summary>
    /// The request body, built from the three Native values that the constructor sets.
    /// </summary>
    private const string Body = """{"v":"1.0.0","p":"com.zuvo.reels","l":"zh-HK"}""";
    /// <summary>
    /// Every field has a value of its own, and Maintenance is filled so that its emptying can be
    /// seen.
    /// </summary>
    private const string Cached = """{"UpdateServer":"http://cached/res","HttpServer":"h","FileServer":"f","Channel":"c","GameList":"g","Maintenance":"停服维护","CustomerURL":"http://cached/cs"}""";

    private readonly HeadlessHost _host = new();
    private readonly StandIn _standIn = new(new StandInOptions { ServerConfig = new() { Maintenance = "今晚维护" } });

    /// <summary>
    /// The field initialisers have already started the host, so these values are set on the state
    /// the test will use.
    /// </summary>
    public ServerConfigDiscoveryTests()
    {
        GlobalService.Native.Version = "1.0.0";
        GlobalService.Native.PackageName = "com.zuvo.reels";
        GlobalService.Native.SystemLanguage = "zh-HK";
    }

    public void Dispose()
    {
        _standIn.Dispose();
        _host.Dispose();
    }

    private StandInServer Server => _standIn.Server;

    private string Default => Server.ConfigUrl();

    /// <summary>The stand-in's answer as the launcher writes it.</summary>
    private string Answer
    {
        get
        {
            var b = Server.BaseUrl;
            // Compared as text, so field order and compact form count. With $$, only double braces
            // insert a value and single ones are literal.
            return $$"""{"UpdateServer":"{{b}}/res","HttpServer":"{{b}}/gameapi/","FileServer":"{{b}}/res","Channel":"local","GameList":"vx_10001,vx_10003,vx_10005","Maintenance":"今晚维护","CustomerURL":"{{b}}/customer"}""";
        }
    }

    private IReadOnlyList<string> Texts => _host.Log.Texts;

    /// <summary>
    /// A key can name one endpoint, such as "config/a", or a group: "config" makes the default and
    /// all standby endpoints fail.
    /// </summary>
    private void Fault(string key, FaultMode mode) => Server.Faults.Set(key, mode);

    private ServerConfig Discover(string? defaultServer, string? standbyServer) =>
        _host.Await(GlobalService.GetServerConfig(defaultServer, standbyServer), Frame);

    private const string EndEntry = @"^DrelDebug::\n\r获取服务器配置结束,耗时:(\d+)毫秒$";

    /// <summary>
    /// The entry must match EndEntry; otherwise the group is empty and Parse throws.
    /// </summary>
    private static long Elapsed(string entry) => long.Parse(Regex.Match(entry, EndEntry).Groups[1].Value);

    [Fact]
    public void The_default_endpoint_answering_ends_the_search_and_is_cached_as_received()
    {
        var config = Discover(Default, Server.StandbyUrl);

        Assert.Same(GlobalService.Server, config);
        Assert.Equal((Server.BaseUrl + "/res", "今晚维护"), (config.UpdateServer, config.Maintenance));
        Assert.Equal(Answer, Preferences.GetString("ServerConfig"));
        // The standby list is not even fetched once the default endpoint has answered.
        Assert.Equal(["POST /config/default"], Server.Requests.Lines);
        Assert.Equal(Body, Server.Requests.All[0].Body);
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", Default, Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Default, Body, Answer),
        ], Texts.Take(3));
        Assert.Matches(EndEntry, Texts[3]);
        Assert.Equal(4, Texts.Count);
    }

    [Fact]
    public void After_the_default_fails_the_standby_list_is_tried_in_order_up_to_the_first_that_answers()
    {
        Fault("config/default", FaultMode.Error500);
        Fault("config/a", FaultMode.Down);

        var config = Discover(Default, Server.StandbyUrl);

        Assert.Equal(Server.BaseUrl + "/customer", config.CustomerURL);
        // The list also holds c, which is not asked because b answered. A 500 status and a dropped
        // connection both count as no answer and are logged as "null".
        Assert.Equal(["POST /config/default", "GET /standby", "POST /config/a", "POST /config/b"], Server.Requests.Lines);
        Assert.Equal("", Server.Requests.All[1].Body);
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", Default, Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Default, Body, "null"),
            DebugEntry.Of("获取服务器配置-网络-开始", Server.ConfigUrl("a"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Server.ConfigUrl("a"), Body, "null"),
            DebugEntry.Of("获取服务器配置-网络-开始", Server.ConfigUrl("b"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Server.ConfigUrl("b"), Body, Answer),
        ], Texts.Take(7));
        Assert.Matches(EndEntry, Texts[7]);
        Assert.Equal(8, Texts.Count);
    }

    [Fact]
    public void With_every_endpoint_failing_the_cached_copy_is_taken_with_its_maintenance_emptied()
    {
        Preferences.SetString("ServerConfig", Cached);
        Fault("config", FaultMode.NotFoundHtml);

        var config = Discover(Default, Server.StandbyUrl);

        Assert.Same(GlobalService.Server, config);
        Assert.Equal(("http://cached/res", "h", "f", "c", "g", "", "http://cached/cs"),
            (config.UpdateServer, config.HttpServer, config.FileServer, config.Channel, config.GameList, config.Maintenance, config.CustomerURL));
        // Only the returned object has its maintenance text emptied; the stored copy keeps it.
        Assert.Equal(Cached, Preferences.GetString("ServerConfig"));
        Assert.Equal(["POST /config/default", "GET /standby", "POST /config/a", "POST /config/b", "POST /config/c"], Server.Requests.Lines);
        Assert.Equal(DebugEntry.Of("获取服务器配置-本地", Cached.Replace("停服维护", "")), Texts[^2]);
        Assert.Matches(EndEntry, Texts[^1]);
        Assert.Single(Texts, t => t.Contains("获取服务器配置开始"));
    }

    [Fact]
    public void Without_a_cache_an_attempt_starts_1000_ms_after_the_last_and_the_end_covers_every_attempt()
    {
        using var timed = new TimedLogSink();
        Fault("config", FaultMode.Down);

        var task = FrameLoop.Start(() => GlobalService.GetServerConfig(Default, null));
        // Three finished attempts leave the call in its third pause, so the fourth is the first to
        // meet a working server.
        _host.RunUntil(() => timed.Entries.Count(e => e.Text.Contains("网络-结束")) == 3, Frame);
        Server.Faults.ClearAll();
        var config = _host.Await(task, Frame);

        Assert.Equal(Server.BaseUrl + "/res", config.UpdateServer);
        var entries = timed.Entries;
        Assert.Single(entries, e => e.Text == DebugEntry.Of("获取服务器配置开始"));
        var starts = entries.Where(e => e.Text.Contains("网络-开始")).ToList();
        var ends = entries.Where(e => e.Text.Contains("网络-结束")).ToList();
        Assert.Equal(4, starts.Count);
        Assert.All(starts, s => Assert.Equal(DebugEntry.Of("获取服务器配置-网络-开始", Default, Body), s.Text));
        // The pause runs from the end of one attempt to the start of the next: 1.0 s, exact to
        // nine decimals.
        for (var i = 1; i < starts.Count; i++) Assert.Equal(1.0, starts[i].Time - ends[i - 1].Time, 9);
        Assert.Equal(Enumerable.Repeat("POST /config/default", 4), Server.Requests.Lines);

        var total = (entries[^1].Time - entries[0].Time) * 1000;
        // Three pauses of 1 s give at least 3000 ms, so the logged time must count from the first
        // attempt and not the last.
        Assert.True(total >= 3000);
        // The logged time may exceed the frame time between the entries by up to 250 ms, the
        // length of one frame.
        Assert.InRange(Elapsed(entries[^1].Text), (long)total, (long)total + 250);
    }

    [Fact]
    public void Both_endpoints_none_ask_nobody_and_fall_back_to_the_cache()
    {
        // An object without fields is still a usable cache: every field is null except
        // Maintenance, which is set to the empty text.
        Preferences.SetString("ServerConfig", "{}");

        var config = Discover(null, null);

        Assert.Null(config.UpdateServer);
        Assert.Equal("", config.Maintenance);
        Assert.Empty(Server.Requests.All);
        // A null default endpoint still logs its start and end, with "null" as the address, but a
        // null standby endpoint leaves no entry.
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", "null", Body),
            DebugEntry.Of("获取服务器配置-网络-结束", "null", Body, "null"),
            DebugEntry.Of("获取服务器配置-本地",
                """{"UpdateServer":null,"HttpServer":null,"FileServer":null,"Channel":null,"GameList":null,"Maintenance":"","CustomerURL":null}"""),
        ], Texts.Take(4));
    }

    [Fact]
    public void A_cached_null_is_logged_and_the_search_goes_on()
    {
        Preferences.SetString("ServerConfig", "null");

        var task = GlobalService.GetServerConfig(null, null);
        // Nine frames are 2.25 s, enough for attempts at 0, 1 and 2 s, hence three entries for the
        // cached null.
        _host.Step(9, Frame);
        Assert.False(task.IsCompleted);
        Assert.Equal(3, Texts.Count(t => t == DebugEntry.Of("获取服务器配置-本地", "null")));

        // The preference is read afresh in each round, so the running search finds the new copy.
        Preferences.SetString("ServerConfig", Cached);
        Assert.Equal("", _host.Await(task, Frame).Maintenance);
    }

    [Fact]
    public void A_cached_text_that_is_not_json_ends_the_search_with_its_failure()
    {
        Preferences.SetString("ServerConfig", "{broken");
        Fault("config", FaultMode.Down);

        var task = GlobalService.GetServerConfig(Default, Server.StandbyUrl);

        // The parse failure leaves the call instead of starting another round, and the unreadable
        // text stays stored.
        Assert.IsType<JsonReaderException>(Assert.ThrowsAny<Exception>(() => _host.Await(task, Frame)));
        Assert.DoesNotContain(Texts, t => t.Contains("获取服务器配置结束"));
        Assert.Equal("{broken", Preferences.GetString("ServerConfig"));
    }

    [Fact]
    public void A_failing_or_garbage_standby_list_goes_on_to_the_cache()
    {
        Preferences.SetString("ServerConfig", Cached);
        Fault("config", FaultMode.Error500);

        Fault("standby", FaultMode.Garbage);
        // A single round is used here so that the two standby faults can be told apart in the
        // request list.
        Assert.Equal("http://cached/res", _host.Await(GlobalService.GetServerConfigOnce(Default, Server.StandbyUrl), Frame)!.UpdateServer);
        Fault("standby", FaultMode.Down);
        Assert.Equal("http://cached/res", _host.Await(GlobalService.GetServerConfigOnce(Default, Server.StandbyUrl), Frame)!.UpdateServer);

        Assert.Equal(["POST /config/default", "GET /standby", "POST /config/default", "GET /standby"], Server.Requests.Lines);
    }

    [Fact]
    public void A_url_that_the_http_client_refuses_gives_nothing_and_the_next_endpoint_is_asked()
    {
        // The bracket of the IPv6 address is not closed, so no request can be sent for it.
        const string Malformed = "http://[::1";
        using var standby = new LoopbackServer();
        standby.Answer("/standby", 200, JsonConvert.SerializeObject(new[] { Malformed, Server.ConfigUrl("b") }));

        var config = Discover(Malformed, standby.Url("/standby"));

        Assert.Equal(Server.BaseUrl + "/res", config.UpdateServer);
        Assert.Equal(["POST /config/b"], Server.Requests.Lines);
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", Malformed, Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Malformed, Body, "null"),
            DebugEntry.Of("获取服务器配置-网络-开始", Malformed, Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Malformed, Body, "null"),
            DebugEntry.Of("获取服务器配置-网络-开始", Server.ConfigUrl("b"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Server.ConfigUrl("b"), Body, Answer),
        ], Texts.Take(7));

        // Replaces the answer cached by the first search, so the result can only come from this
        // copy.
        Preferences.SetString("ServerConfig", Cached);
        Assert.Equal("http://cached/res", _host.Await(GlobalService.GetServerConfigOnce(Malformed, Malformed), Frame)!.UpdateServer);
    }

    [Fact]
    public void Once_gives_none_when_nothing_answers_and_nothing_is_cached()
    {
        Fault("config", FaultMode.Down);
        Fault("standby", FaultMode.Down);
        // Null is the single round's way of saying that nothing was found; the wait and the retry
        // belong to GetServerConfig.
        Assert.Null(_host.Await(GlobalService.GetServerConfigOnce(Default, Server.StandbyUrl), Frame));
        Assert.Equal("", Preferences.GetString("ServerConfig"));
        Assert.DoesNotContain(Texts, t => t.Contains("本地"));
    }

    [Fact]
    public void Answers_the_stand_in_cannot_give_an_empty_list_an_object_naming_no_field_and_a_none_version()
    {
        using var server = new LoopbackServer();
        server.Answer("/config", 200, """{"unrelated":1}""");
        server.Answer("/standby", 200, "[]");
        server.Answer("/null", 200, "null");
        GlobalService.Native.Version = null;

        // This has to come before the next call, which fills the cache. A body of "null" counts as
        // no answer, and the empty list then adds no endpoint to ask.
        Assert.Null(_host.Await(GlobalService.GetServerConfigOnce(server.Url("/null"), server.Url("/standby")), Frame));

        // An object that names no known field is accepted as an answer: its fields stay null and
        // it is cached in full form.
        var config = _host.Await(GlobalService.GetServerConfigOnce(server.Url("/config"), null), Frame)!;
        Assert.Null(config.UpdateServer);
        Assert.Same(GlobalService.Server, config);
        Assert.StartsWith("""{"UpdateServer":null""", Preferences.GetString("ServerConfig"));
        // A null version is sent as an explicit JSON null and not left out.
        Assert.All(server.Requests.Where(r => r.Method == "POST"),
            r => Assert.Equal("""{"v":null,"p":"com.zuvo.reels","l":"zh-HK"}""", r.Body));
        Assert.Equal(["POST /null", "GET /standby", "POST /config"], server.Requests.Select(r => $"{r.Method} {r.Path}"));
    }
}
