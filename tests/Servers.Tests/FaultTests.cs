using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kesto.Servers.Faults;

namespace Kesto.Servers.Tests;

public sealed class FaultTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    /// <summary>
    /// The resource endpoint needs a real file to serve; without it a healthy "res" request would
    /// answer 404 and look like a fault.
    /// </summary>
    public FaultTests() => _folder.Write("Android/DefaultPackage.version", "7"u8.ToArray());

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The with expression replaces ResourceRoot even in options the caller passes, so a test can
    /// change the other settings and keep the folder.
    /// </summary>
    private Task<StandInServer> StartAsync(StandInOptions? options = null) =>
        Loopback.StartAsync((options ?? Loopback.Options) with { ResourceRoot = _folder.Path });

    /// <summary>One request per endpoint kind, as the clients send them.</summary>
    private static Task<HttpResponseMessage> SendAsync(StandInServer server, string endpoint) => endpoint switch
    {
        "config/default" => Loopback.ConfigRequestAsync(server.ConfigUrl()),
        "standby" => Loopback.Client.GetAsync(server.StandbyUrl),
        "res" => Loopback.Client.GetAsync(server.ResourceUrl + "/Android/DefaultPackage.version?638000000000000000"),
        "gameapi/vx_10001/gameinfo" => Loopback.PostJsonAsync(server.GameApiUrl + "vx_10001/gameinfo", "{}", Loopback.Token),
        "gameapi/vx_10003/spin" => Loopback.PostJsonAsync(server.GameApiUrl + "vx_10003/spin", "{ \"Bet\": 100 }", Loopback.Token),
        _ => throw new ArgumentOutOfRangeException(nameof(endpoint)),
    };

    /// <summary>
    /// Crosses five endpoints with four modes, giving 20 cases. The strings must match the arms of
    /// SendAsync and the mode switch in the test below, since an endpoint unknown to SendAsync
    /// throws.
    /// </summary>
    public static TheoryData<string, string> EndpointsAndModes()
    {
        var data = new TheoryData<string, string>();
        foreach (var endpoint in new[] { "config/default", "standby", "res", "gameapi/vx_10001/gameinfo", "gameapi/vx_10003/spin" })
        {
            foreach (var mode in new[] { "down", "500", "garbage", "404" })
                data.Add(endpoint, mode);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EndpointsAndModes))]
    public async Task EveryEndpointMisbehavesAsItsSwitchSays(string endpoint, string mode)
    {
        await using var server = await StartAsync();
        server.Faults.Set(endpoint, FaultMode.Parse(mode));

        if (mode == "down")
        {
            // Down gives no HTTP answer at all, so the failure surfaces as an exception from the
            // client and there is no status to read.
            await Assert.ThrowsAsync<HttpRequestException>(() => SendAsync(server, endpoint));
        }
        else
        {
            using var response = await SendAsync(server, endpoint);
            var body = await response.Content.ReadAsStringAsync();
            switch (mode)
            {
                case "500":
                    Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
                    Assert.Equal("", body);
                    break;
                case "garbage":
                    Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                    // ThrowsAny is needed because the parser throws a subclass of JsonException,
                    // which an exact type check would reject.
                    Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
                    break;
                case "404":
                    Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
                    Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
                    Assert.StartsWith("<!DOCTYPE html>", body);
                    break;
            }
        }

        // The same request must succeed once the switch is cleared, which shows that the fault
        // caused the failure and that it leaves nothing behind.
        server.Faults.Clear(endpoint);
        using var healthy = await SendAsync(server, endpoint);
        Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
    }

    [Fact]
    public async Task FaultedRequestsTakeNothingFromTheBalance()
    {
        await using var server = await StartAsync();
        // The bare "gameapi" key reaches the spin endpoint by prefix. Both faults hit a request
        // that would otherwise take a stake of 100, so an unchanged balance means the game did not
        // run.
        server.Faults.Set("gameapi", FaultMode.Down);
        await Assert.ThrowsAsync<HttpRequestException>(() => SendAsync(server, "gameapi/vx_10003/spin"));
        server.Faults.Set("gameapi", FaultMode.Error500);
        using (await SendAsync(server, "gameapi/vx_10003/spin")) { }

        Assert.Equal(server.Options.StartBalance, server.Accounts.GetBalance(Loopback.Token));
    }

    [Fact]
    public async Task SlowAnswersNormallyAfterItsDelay()
    {
        await using var server = await StartAsync();
        server.Faults.Set("standby", FaultMode.Slow(TimeSpan.FromMilliseconds(300)));

        // The clock starts before the request is sent, so it covers the whole delay. The bound is
        // 250 ms for a 300 ms delay, which leaves room for timer inaccuracy.
        var clock = Stopwatch.StartNew();
        using var response = await SendAsync(server, "standby");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(250), $"answered after {clock.Elapsed}");
    }

    [Fact]
    public async Task SlowOutlastsAClientTimeOut()
    {
        await using var server = await StartAsync();
        server.Faults.Set("config", FaultMode.Parse("slow:60"));
        // A separate client is needed because HttpClient refuses a change of Timeout once it has
        // sent a request, and the shared one is in use by other tests. Its 300 ms run out long
        // before the 60 seconds of the fault, and HttpClient reports its own time-out as
        // TaskCanceledException.
        using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAsync<TaskCanceledException>(() => client.PostAsync(server.ConfigUrl(), new StringContent("{}")));
    }

    [Fact]
    public async Task StoppingTheServerDropsRequestsHeldBySlow()
    {
        // This fault comes from the start options, in the same text form that Parse reads. There
        // is no await using, because disposing the server is the step under test.
        var server = await StartAsync(Loopback.Options with { Faults = new Dictionary<string, string> { ["res"] = "slow:120" } });
        var pending = SendAsync(server, "res");
        // Waits until the server has recorded the request. Disposing earlier could stop the server
        // before the request arrived, and nothing would be held.
        while (server.Requests.All.Count == 0)
            await Task.Delay(10);

        // The 10 second limit is far below the 120 second delay, so the test fails if disposal
        // waits for the held request to finish.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));

        await Assert.ThrowsAsync<HttpRequestException>(() => pending);
    }

    [Fact]
    public async Task TheLongestSwitchedPrefixOfThePathDecides()
    {
        await using var server = await StartAsync();
        // The three keys also cover spelling: one has slashes at both ends and one starts in
        // capitals, yet both must match. For the spin path both "gameapi" and
        // "gameapi/vx_10003/spin" apply, and the longer one wins, giving 404 instead of 500.
        server.Faults.Set("gameapi", FaultMode.Error500);
        server.Faults.Set("/gameapi/vx_10003/spin/", FaultMode.NotFoundHtml);
        server.Faults.Set("RES/Android/DefaultPackage.version", FaultMode.Down);
        // A sibling of the switched file, which must still be served because the longer "RES/..."
        // key names only the version file.
        _folder.Write("Android/other.bin", [9]);

        using (var info = await SendAsync(server, "gameapi/vx_10001/gameinfo"))
            Assert.Equal(HttpStatusCode.InternalServerError, info.StatusCode);
        using (var spin = await SendAsync(server, "gameapi/vx_10003/spin"))
            Assert.Equal(HttpStatusCode.NotFound, spin.StatusCode);
        // SendAsync adds a query string to this URL, so the match has to rest on the path alone.
        await Assert.ThrowsAsync<HttpRequestException>(() => SendAsync(server, "res"));
        Assert.Equal([9], await Loopback.Client.GetByteArrayAsync(server.ResourceUrl + "/Android/other.bin"));
        using (var config = await SendAsync(server, "config/default"))
            Assert.Equal(HttpStatusCode.OK, config.StatusCode);
    }

    [Fact]
    public async Task ConfigurationEndpointsAreSwitchedSeparately()
    {
        await using var server = await StartAsync();
        // Switches two of three configuration names; "b" lies between them untouched and must stay
        // healthy.
        server.Faults.Set("config/a", FaultMode.Down);
        server.Faults.Set("config/c", FaultMode.Garbage);

        await Assert.ThrowsAsync<HttpRequestException>(() => Loopback.ConfigRequestAsync(server.ConfigUrl("a")));
        using (var b = await Loopback.ConfigRequestAsync(server.ConfigUrl("b")))
            Assert.Equal(HttpStatusCode.OK, b.StatusCode);
        using (var c = await Loopback.ConfigRequestAsync(server.ConfigUrl("c")))
            Assert.Equal(FaultMiddleware.GarbageBody, await c.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task ControlEndpointSwitchesAtRunTime()
    {
        await using var server = await StartAsync();

        // The last path segment is the mode and everything between "/control/" and it is the
        // endpoint: "config/a/down" sets "down" on "config/a". The answer lists the switches now
        // set.
        using (var set = await Loopback.Client.PostAsync(server.BaseUrl + "/control/config/a/down", null))
            Assert.Equal("""{"config/a":"down"}""", await set.Content.ReadAsStringAsync());
        using (await Loopback.Client.PostAsync(server.BaseUrl + "/control/res/slow:2.5", null)) { }
        await Assert.ThrowsAsync<HttpRequestException>(() => Loopback.ConfigRequestAsync(server.ConfigUrl("a")));
        // For takes a request path and finds the "res" switch by prefix. The 2.5 seconds must
        // survive the trip through the URL.
        Assert.Equal(FaultMode.Slow(TimeSpan.FromSeconds(2.5)), server.Faults.For("/res/Android/x"));

        var listed = JsonNode.Parse(await Loopback.Client.GetStringAsync(server.BaseUrl + "/control"))!.AsObject();
        Assert.Equal(["config/a", "res"], listed.Select(p => p.Key));
        Assert.Equal("slow:2.5", (string?)listed["res"]);

        // Setting "none" lifts one switch and leaves the others; the DELETE below clears whatever
        // remains.
        using (await Loopback.Client.PostAsync(server.BaseUrl + "/control/config/a/none", null)) { }
        using (var healthy = await Loopback.ConfigRequestAsync(server.ConfigUrl("a")))
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);

        using (var cleared = await Loopback.Client.DeleteAsync(server.BaseUrl + "/control"))
            Assert.Equal("{}", await cleared.Content.ReadAsStringAsync());
        Assert.Empty(server.Faults.Snapshot());
    }

    /// <summary>
    /// The cases are an unknown mode, slow without its seconds, a mode without an endpoint, and
    /// nothing at all. Each must answer 400 and leave the switches empty.
    /// </summary>
    [Theory]
    [InlineData("/control/config/a/sideways")]
    [InlineData("/control/config/a/slow")]
    [InlineData("/control/down")]
    [InlineData("/control/")]
    public async Task ControlEndpointRefusesWhatIsNoSwitch(string path)
    {
        await using var server = await StartAsync();
        using var response = await Loopback.Client.PostAsync(server.BaseUrl + path, null);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(server.Faults.Snapshot());
    }

    [Fact]
    public async Task ControlEndpointIsNeverSwitchedNorRecorded()
    {
        await using var server = await StartAsync();
        // Set in process on the control path itself. The control requests below must still get
        // through, or a server could no longer be switched back over HTTP.
        server.Faults.Set("control", FaultMode.Down);
        using (await SendAsync(server, "standby")) { }

        var requests = JsonNode.Parse(await Loopback.Client.GetStringAsync(server.BaseUrl + "/control/requests"))!.AsArray();

        // Single proves two things: the standby request was recorded, and the listing request did
        // not record itself.
        var standby = Assert.Single(requests)!.AsObject();
        Assert.Equal("/standby", (string?)standby["Path"]);
        using (await Loopback.Client.DeleteAsync(server.BaseUrl + "/control/requests")) { }
        Assert.Empty(server.Requests.All);
    }

    [Fact]
    public async Task RequestListingLeavesTokensOut()
    {
        await using var server = await StartAsync();
        using (await SendAsync(server, "gameapi/vx_10001/gameinfo")) { }

        // The token is first shown to be in the in-memory record, so its absence from the listing
        // means it was left out there and not that it was missed on arrival.
        Assert.Equal(Loopback.Token, server.Requests.All.Single().Token);
        Assert.DoesNotContain(Loopback.Token, await Loopback.Client.GetStringAsync(server.BaseUrl + "/control/requests"));
    }

    /// <summary>
    /// " DOWN " shows that surrounding blanks and letter case are ignored, and "slow:0" that a zero
    /// delay is a valid mode.
    /// </summary>
    [Theory]
    [InlineData("none", FaultKind.None, 0)]
    [InlineData("down", FaultKind.Down, 0)]
    [InlineData(" DOWN ", FaultKind.Down, 0)]
    [InlineData("500", FaultKind.Error500, 0)]
    [InlineData("garbage", FaultKind.Garbage, 0)]
    [InlineData("404", FaultKind.NotFoundHtml, 0)]
    [InlineData("slow:0", FaultKind.Slow, 0)]
    [InlineData("slow:1.5", FaultKind.Slow, 1.5)]
    public void ModesReadFromTheirTextAndBack(string text, FaultKind kind, double seconds)
    {
        var mode = FaultMode.Parse(text);
        Assert.Equal(new FaultMode(kind, TimeSpan.FromSeconds(seconds)), mode);
        // Compares modes rather than texts, because ToString need not give back the spelling that
        // was read, as with " DOWN ".
        Assert.Equal(mode, FaultMode.Parse(mode.ToString()));
    }

    [Fact]
    public async Task HugeStreamsAJsonObjectOfItsMegabytesWithoutALength()
    {
        await using var server = await StartAsync();
        server.Faults.Set("config/default", FaultMode.Parse("huge:3"));

        using var response = await SendAsync(server, "config/default");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // A chunked answer carries no Content-Length, so a client can't learn the size beforehand.
        Assert.True(response.Headers.TransferEncodingChunked);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(3 * FaultMiddleware.HugeChunkBytes, body.Length);
        // The wrapper {"padding":""} takes 14 characters, 12 before the padding and 2 after it.
        // The padding therefore fills the three chunks less 14, and the body is valid JSON over
        // its full length.
        Assert.Equal(3 * FaultMiddleware.HugeChunkBytes - 14, JsonNode.Parse(body)!["padding"]!.GetValue<string>().Length);
        Assert.Equal(FaultMode.Huge(3), FaultMode.Parse(FaultMode.Huge(3).ToString()));
    }

    /// <summary>
    /// Huge takes a positive whole number below 4097, and slow a finite, non-negative number of
    /// seconds; 1e300 parses as a double but exceeds what a TimeSpan can hold.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("huge")]
    [InlineData("huge:0")]
    [InlineData("huge:-1")]
    [InlineData("huge:1.5")]
    [InlineData("huge:4097")]
    [InlineData("slow")]
    [InlineData("slow:")]
    [InlineData("slow:-1")]
    [InlineData("slow:NaN")]
    [InlineData("slow:1e300")]
    [InlineData("501")]
    [InlineData("up")]
    public void TextsThatNameNoModeAreRefused(string text)
    {
        // TryParse and Parse must agree on each text: one returns false where the other throws
        // FormatException.
        Assert.False(FaultMode.TryParse(text, out _));
        Assert.Throws<FormatException>(() => FaultMode.Parse(text));
    }
}
