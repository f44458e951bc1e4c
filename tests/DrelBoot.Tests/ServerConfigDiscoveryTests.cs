using System.Text.RegularExpressions;
using Kesto;
using Newtonsoft.Json;

namespace DrelBoot.Tests;

public sealed class ServerConfigDiscoveryTests : IDisposable
{
    private const float Frame = 0.25f;
    private const string Body = """{"v":"1.0.0","p":"com.zuvo.reels","l":"zh-HK"}""";
    private const string Answer = """{"UpdateServer":"http://res/","HttpServer":"h","FileServer":"f","Channel":"c","GameList":"g","Maintenance":"down tonight","CustomerURL":"http://cs/"}""";
    private const string NoConfig = "null";

    private readonly HeadlessHost _host = new();
    private readonly LoopbackServer _server = new();

    public ServerConfigDiscoveryTests()
    {
        LauncherState.Reset();
        GlobalService.Native.Version = "1.0.0";
        GlobalService.Native.PackageName = "com.zuvo.reels";
        GlobalService.Native.SystemLanguage = "zh-HK";
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        LauncherState.Reset();
    }

    private string Url(string path) => _server.Url(path);

    private ServerConfig Discover(string? defaultServer, string? standbyServer) =>
        _host.Await(GlobalService.GetServerConfig(defaultServer, standbyServer), Frame);

    private static string Elapsed(string entry) => Regex.Match(entry, @"耗时:(\d+)毫秒$").Groups[1].Value;

    [Fact]
    public void The_default_endpoint_answering_ends_the_search()
    {
        _server.Answer("/config", 200, Answer);

        var config = Discover(Url("/config"), Url("/standby"));

        Assert.Same(GlobalService.Server, config);
        Assert.Equal(("http://res/", "down tonight"), (config.UpdateServer, config.Maintenance));
        Assert.Equal(JsonConvert.DeserializeObject<Dictionary<string, string>>(Answer),
            JsonConvert.DeserializeObject<Dictionary<string, string>>(Preferences.GetString("ServerConfig")));
        Assert.Equal(Answer, Preferences.GetString("ServerConfig"));
        var seen = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/config", Body), (seen.Method, seen.Path, seen.Body));
        var texts = _host.Log.Texts;
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", Url("/config"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Url("/config"), Body, Answer),
        ], texts.Take(3));
        Assert.Matches(@"^DrelDebug::\n\r获取服务器配置结束,耗时:\d+毫秒$", texts[3]);
        Assert.Equal(4, texts.Count);
    }

    [Fact]
    public void The_standby_list_is_tried_in_order_up_to_the_first_endpoint_that_answers()
    {
        _server.Answer("/config", 500, "");
        _server.Answer("/standby", 200, JsonConvert.SerializeObject(new[] { Url("/a"), Url("/b"), Url("/c") }));
        _server.Answer("/a", 200, NoConfig);
        _server.Answer("/b", 200, Answer);
        _server.Answer("/c", 200, Answer);

        var config = Discover(Url("/config"), Url("/standby"));

        Assert.Equal("http://cs/", config.CustomerURL);
        Assert.Equal(["POST /config", "GET /standby", "POST /a", "POST /b"], _server.Requests.Select(r => $"{r.Method} {r.Path}"));
        Assert.Equal("", _server.Requests[1].Body);
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", Url("/config"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Url("/config"), Body, "null"),
            DebugEntry.Of("获取服务器配置-网络-开始", Url("/a"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Url("/a"), Body, "null"),
            DebugEntry.Of("获取服务器配置-网络-开始", Url("/b"), Body),
            DebugEntry.Of("获取服务器配置-网络-结束", Url("/b"), Body, Answer),
        ], _host.Log.Texts.Take(7));
        Assert.Equal(8, _host.Log.Texts.Count);
    }

    [Fact]
    public void With_every_endpoint_failing_the_cached_copy_is_taken_with_its_maintenance_emptied()
    {
        Preferences.SetString("ServerConfig", Answer);
        _server.Answer("/config", 404, "<html>no</html>", "text/html");
        _server.Answer("/standby", 200, JsonConvert.SerializeObject(new[] { Url("/a") }));
        _server.Answer("/a", 503, "");

        var config = Discover(Url("/config"), Url("/standby"));

        Assert.Same(GlobalService.Server, config);
        Assert.Equal("", config.Maintenance);
        Assert.Equal(("http://res/", "h", "f", "c", "g", "http://cs/"),
            (config.UpdateServer, config.HttpServer, config.FileServer, config.Channel, config.GameList, config.CustomerURL));
        Assert.Equal(Answer, Preferences.GetString("ServerConfig"));
        Assert.Equal(3, _server.Requests.Count);
        var texts = _host.Log.Texts;
        Assert.Equal(DebugEntry.Of("获取服务器配置-本地", Answer.Replace("down tonight", "")), texts[^2]);
        Assert.Contains("获取服务器配置结束", texts[^1]);
    }

    [Fact]
    public void Without_a_cache_an_attempt_starts_1000_ms_after_the_last_one_ended_and_the_end_covers_them_all()
    {
        using var timed = new TimedLogSink();
        _server.Answer("/config", 500, "");

        var task = FrameLoop.Start(() => GlobalService.GetServerConfig(Url("/config"), null));
        _host.RunUntil(() => _server.Requests.Count == 3 && timed.Entries.Count == 7, Frame);
        _server.Answer("/config", 200, Answer);
        var config = _host.Await(task, Frame);

        Assert.Equal("http://res/", config.UpdateServer);
        var entries = timed.Entries;
        Assert.Single(entries, e => e.Text.Contains("获取服务器配置开始"));
        var starts = entries.Where(e => e.Text.Contains("网络-开始")).ToList();
        var ends = entries.Where(e => e.Text.Contains("网络-结束")).ToList();
        Assert.Equal(4, starts.Count);
        Assert.All(starts, s => Assert.Equal(DebugEntry.Of("获取服务器配置-网络-开始", Url("/config"), Body), s.Text));
        for (var i = 1; i < starts.Count; i++) Assert.Equal(1.0, starts[i].Time - ends[i - 1].Time, 9);
        Assert.All(_server.Requests, r => Assert.Equal("/config", r.Path));

        var total = (entries[^1].Time - entries[0].Time) * 1000;
        Assert.True(total >= 3000);
        Assert.InRange(long.Parse(Elapsed(entries[^1].Text)), (long)total, (long)total + 250);
    }

    [Fact]
    public void Both_endpoints_none_ask_nobody_and_fall_back_to_the_cache()
    {
        Preferences.SetString("ServerConfig", "{}");

        var config = Discover(null, null);

        Assert.Null(config.UpdateServer);
        Assert.Equal("", config.Maintenance);
        Assert.Empty(_server.Requests);
        var empty = """{"UpdateServer":null,"HttpServer":null,"FileServer":null,"Channel":null,"GameList":null,"Maintenance":"","CustomerURL":null}""";
        Assert.Equal(
        [
            DebugEntry.Of("获取服务器配置开始"),
            DebugEntry.Of("获取服务器配置-网络-开始", "null", Body),
            DebugEntry.Of("获取服务器配置-网络-结束", "null", Body, "null"),
            DebugEntry.Of("获取服务器配置-本地", empty),
        ], _host.Log.Texts.Take(4));
    }

    [Fact]
    public void A_cached_null_is_logged_and_the_search_goes_on()
    {
        Preferences.SetString("ServerConfig", "null");

        var task = GlobalService.GetServerConfig(null, null);
        _host.Step(9, Frame);
        Assert.False(task.IsCompleted);
        Assert.Equal(3, _host.Log.Texts.Count(t => t == DebugEntry.Of("获取服务器配置-本地", "null")));

        Preferences.SetString("ServerConfig", Answer);
        Assert.Equal("", _host.Await(task, Frame).Maintenance);
    }

    [Fact]
    public void A_cached_text_that_is_not_json_ends_the_search_with_its_failure()
    {
        Preferences.SetString("ServerConfig", "{broken");
        var task = GlobalService.GetServerConfig(null, null);
        Assert.IsAssignableFrom<JsonException>(Assert.ThrowsAny<Exception>(() => _host.Await(task, Frame)));
        Assert.DoesNotContain(_host.Log.Texts, t => t.Contains("获取服务器配置结束"));
    }

    [Fact]
    public void An_answer_naming_no_field_is_a_configuration_and_a_none_version_is_sent_as_null()
    {
        GlobalService.Native.Version = null;
        _server.Answer("/config", 200, """{"unrelated":1}""");

        var config = Discover(Url("/config"), Url("/standby"));

        Assert.Null(config.UpdateServer);
        Assert.Equal("""{"v":null,"p":"com.zuvo.reels","l":"zh-HK"}""", Assert.Single(_server.Requests).Body);
        Assert.StartsWith("""{"UpdateServer":null""", Preferences.GetString("ServerConfig"));
    }

    [Fact]
    public void An_empty_or_failing_standby_list_goes_on_to_the_cache()
    {
        Preferences.SetString("ServerConfig", Answer);
        _server.Answer("/config", 500, "");
        _server.Answer("/empty", 200, "[]");
        _server.Answer("/garbage", 200, "{\"not\":\"a list\"}");

        Assert.Equal("http://res/", _host.Await(GlobalService.GetServerConfigOnce(Url("/config"), Url("/empty")), Frame)!.UpdateServer);
        Assert.Equal("http://res/", _host.Await(GlobalService.GetServerConfigOnce(Url("/config"), Url("/garbage")), Frame)!.UpdateServer);
        Assert.Equal(4, _server.Requests.Count);
    }

    [Fact]
    public void Once_gives_none_when_nothing_answers_and_nothing_is_cached()
    {
        _server.Answer("/config", 500, "");
        Assert.Null(_host.Await(GlobalService.GetServerConfigOnce(Url("/config"), Url("/missing")), Frame));
        Assert.Equal("", Preferences.GetString("ServerConfig"));
        Assert.DoesNotContain(_host.Log.Texts, t => t.Contains("本地"));
    }
}
