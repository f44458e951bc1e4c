/*
 * Exercises Network.RequestAsync, in its text and typed forms, against a local game API server,
 * checking both the (data, error) pair and what the server and the log received. A test sets up
 * the server's answer, calls Start for a fresh headless host, then passes the request's task to
 * host.Await. Network.Index, Network.Config.BaseUrls and Preferences are static, so a host has to
 * exist before a test sets them up. Failures of the exchange come back as error text, while a bad
 * index or URL scheme faults the task.
 */
using Kesto;

namespace MainScripts.Tests;

public sealed class NetworkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the requests recorded here belong to one case.
    /// Not readonly because one test swaps in a second server.
    /// </summary>
    private GameApiServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>A new app process whose games talk to the game API at <paramref name="url"/>, this test's server unless given.</summary>
    private HeadlessHost Start(string? url = null)
    {
        var host = new HeadlessHost();
        url ??= _server.GameApiUrl;
        // The same URL fills the three entries, so whichever Index a test picks reaches this
        // server. Tests that leave Index alone expect the vx_10001 path, which is the one for
        // Index 0.
        Network.Config.BaseUrls = [url, url, url];
        return host;
    }

    [Theory]
    [InlineData(0, "gameinfo", "{}", "/gameapi/vx_10001/gameinfo")]
    [InlineData(1, "spin", "{ \"Bet\": 100 }", "/gameapi/vx_10003/spin")]
    [InlineData(2, "spin", "{ \"Bet\": 500 }", "/gameapi/vx_10005/spin")]
    public void PostsTheBodyAsJsonToTheGamePath(int index, string path, string body, string expectedPath)
    {
        using var host = Start();
        _server.Answer = "{\"Balance\":5}";
        Network.Index = index;

        var call = Network.RequestAsync(path, body);
        // Moving the index while the request is under way shows that the URL is fixed at the call:
        // with index 0 the path must stay vx_10001 although Index is now 1.
        Network.Index = (index + 1) % 3;
        var (data, error) = host.Await(call);

        Assert.Equal(("{\"Balance\":5}", (string?)null), (data, error));
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", expectedPath, "application/json", body), (request.Method, request.Path, request.ContentType, request.Body));
        var fullUrl = _server.Url(expectedPath);
        Assert.Equal(
            ["⬇⬇⬇⬇ fullUrl:  " + fullUrl, "⬇⬇⬇⬇ 请求：" + fullUrl + "\n请求体: " + body, "⬆⬆⬆⬆ 成功响应:{\"Balance\":5}"],
            host.Log.Texts);
    }

    /// <summary>
    /// The fallback counts only when x-vx-token was never stored. A stored empty string still wins
    /// over "fallback-token" and leads to no header at all.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData(null, "fallback-token", "fallback-token")]
    [InlineData("", "fallback-token", null)]
    [InlineData("player-token", "fallback-token", "player-token")]
    [InlineData("player-token", null, "player-token")]
    public void TokenHeaderComesFromThePreferences(string? stored, string? fallback, string? expected)
    {
        using var host = Start();
        if (stored is not null) Preferences.SetString("x-vx-token", stored);
        if (fallback is not null) Preferences.SetString("TokenForLocalGame", fallback);

        host.Await(Network.RequestAsync("gameinfo", "{}"));

        var request = Assert.Single(_server.Requests);
        Assert.Equal(expected is not null, request.Headers.ContainsKey("x-vx-token"));
        Assert.Equal(expected, request.Header("x-vx-token"));
        // Empty tokens are filtered out because every string contains "", which would make the
        // check fail for no reason.
        foreach (var token in new[] { stored, fallback }.Where(t => !string.IsNullOrEmpty(t)))
            Assert.DoesNotContain(host.Log.Texts, text => text.Contains(token!, StringComparison.Ordinal));
    }

    [Fact]
    public void ErrorStatusGivesTheFailureLineWithoutReadingTheBody()
    {
        using var host = Start();
        _server.Status = 500;
        _server.Answer = "server side details";

        var (data, error) = host.Await(Network.RequestAsync("spin", "{ \"Bet\": 100 }"));

        Assert.Null(data);
        Assert.Equal("⬆⬆⬆⬆ 请求失败: HTTP/1.1 500 Internal Server Error", error);
        // The error handed to the caller is also the last log line, word for word.
        Assert.Equal(error, host.Log.Texts[^1]);
    }

    [Fact]
    public void AnswerWhoseTextCannotBeDecodedGivesTheFailureLine()
    {
        using var host = Start();
        // The charset name is unknown, so the exchange succeeds and only turning the bytes into
        // text fails; that too must come back as an error, not as an exception.
        _server.ContentType = "application/json; charset=no-such-charset";

        var (data, error) = host.Await(Network.RequestAsync("gameinfo", "{}"));

        Assert.Null(data);
        Assert.StartsWith("⬆⬆⬆⬆ 请求失败: ", error);
        Assert.Equal(error, host.Log.Texts[^1]);
    }

    [Fact]
    public void AnswerLongerThanTheBoundGivesTheFailureLineAndOneAtTheBoundIsData()
    {
        using var host = Start();
        // The 14 is the ASCII wrapping: 12 characters before the sevens and 2 after. With a bound
        // of 4194304 that leaves 4194290 sevens, so the text is exactly as many bytes as allowed.
        var atBound = "{\"Balance\":\"" + new string('7', (int)WebCall.MaxAnswerBytes - 14) + "\"}";
        _server.AnswerWith("/gameapi/vx_10001/gameinfo", atBound);
        // One trailing space makes this answer a single byte too long.
        _server.AnswerWith("/gameapi/vx_10001/spin", atBound + " ");

        Assert.Equal((atBound, (string?)null), host.Await(Network.RequestAsync("gameinfo", "{}")));
        var (data, error) = host.Await(Network.RequestAsync("spin", "{ \"Bet\": 100 }"));

        Assert.Null(data);
        Assert.Equal("⬆⬆⬆⬆ 请求失败: The answer is larger than the 4194304 bytes that this request may read.", error);
        Assert.Equal(error, host.Log.Texts[^1]);
    }

    [Fact]
    public void EmptyAnswerIsDataNotError()
    {
        using var host = Start();
        _server.Answer = "";

        // Callers must test error for null to detect failure, since empty data is a valid result.
        Assert.Equal(("", (string?)null), host.Await(Network.RequestAsync("gameinfo", "{}")));
    }

    [Fact]
    public void ServerThatIsGoneGivesTheFailureLine()
    {
        // The address is read while the first server lives, then that server is closed so the
        // request finds nobody there. The replacement only gives Dispose a live server to close.
        var url = _server.GameApiUrl;
        _server.Dispose();
        _server = new GameApiServer();
        using var host = Start(url);

        var (data, error) = host.Await(Network.RequestAsync("gameinfo", "{}"));

        Assert.Null(data);
        Assert.StartsWith("⬆⬆⬆⬆ 请求失败: ", error);
        Assert.True(error!.Length > "⬆⬆⬆⬆ 请求失败: ".Length);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void IndexOutsideTheTableFailsBeforeAnythingIsSent(int index)
    {
        using var host = Start();
        Network.Index = index;

        // No Await or Step is needed: the table lookup throws before the first log line, and the
        // async method stores the exception in the task it returns.
        var call = Network.RequestAsync("gameinfo", "{}");

        Assert.True(call.IsFaulted);
        Assert.IsType<IndexOutOfRangeException>(call.Exception!.InnerException);
        Assert.Empty(host.Log.Texts);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void OutcomeThatIsThereBeforeTheCallerAwaitsStillComesInTheNextUpdateStep()
    {
        // The HTTP client refuses this scheme at once: the same path as an answer that arrived before the caller awaits.
        using var host = Start("ftp://127.0.0.1/gameapi/");

        var call = Network.RequestAsync("gameinfo", "{}");

        // Even an outcome known at once is held back until the next Step, so callers see one order
        // of events. The exception stays in the task and no failure line follows the two request
        // lines.
        Assert.False(call.IsCompleted);
        host.Step();
        Assert.IsType<NotSupportedException>(call.Exception?.InnerException);
        const string fullUrl = "ftp://127.0.0.1/gameapi/vx_10001/gameinfo";
        Assert.Equal(["⬇⬇⬇⬇ fullUrl:  " + fullUrl, "⬇⬇⬇⬇ 请求：" + fullUrl + "\n请求体: {}"], host.Log.Texts);
    }

    public sealed class Balance
    {
        /// <summary>
        /// Public fields, not properties, so the test also covers that the JSON reader fills
        /// fields.
        /// </summary>
        public long Amount;
        public List<long>? Ladder;
    }

    [Fact]
    public void TypedRequestReadsPlainRecords()
    {
        using var host = Start();
        _server.Answer = "{\"Amount\":42,\"Ladder\":[100,200]}";

        var (data, error) = host.Await(Network.RequestAsync<Balance>("gameinfo", "{}"));

        Assert.Null(error);
        Assert.Equal(42, data!.Amount);
        Assert.Equal([100L, 200L], data.Ladder);
    }

    [Fact]
    public void TypedRequestOnTextThatIsNoJsonGivesTheParseError()
    {
        using var host = Start();
        _server.Answer = "<html>";

        var (data, error) = host.Await(Network.RequestAsync<Balance>("gameinfo", "{}"));

        Assert.Null(data);
        Assert.StartsWith("JSON 解析失败 ", error);
        Assert.True(error!.Length > "JSON 解析失败 ".Length);
    }

    [Fact]
    public void TypedRequestPassesTheRequestError()
    {
        using var host = Start();
        _server.Status = 401;

        var (data, error) = host.Await(Network.RequestAsync<Balance>("gameinfo", "{}"));

        Assert.Null(data);
        // The request error passes through unchanged, without the JSON prefix, so no parse was
        // tried on the missing data.
        Assert.Equal("⬆⬆⬆⬆ 请求失败: HTTP/1.1 401 Unauthorized", error);
    }
}
