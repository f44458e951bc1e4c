/*
 * Exercises the endpoints that hand out configuration: a POST under /config/ answers with a JSON
 * object of settings, and a GET of the standby URL with a list of further configuration addresses.
 * Each test starts its own server through Loopback and disposes of it at the end, so faults and
 * recorded requests are not shared. Settings are varied on a copy of Loopback.Options, where
 * "{base}" is replaced by the address the server was bound to. The last test follows a client from
 * a dead default address to a standby that answers.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kesto.Servers.Tests;

public class ConfigurationEndpointTests
{
    [Fact]
    public async Task AnswersTheConfigurationWithItsSevenKeysInOrderAndTheBoundBase()
    {
        // The doubled slash must come back as it is, so the address is not normalised, while
        // "{base}" is replaced even in the middle of a text.
        var options = Loopback.Options with { ServerConfig = new ServerConfig { UpdateServer = "http://updates.test//", Maintenance = "down for {base}" } };
        await using var server = await Loopback.StartAsync(options);

        using var response = await Loopback.ConfigRequestAsync(server.ConfigUrl());

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var config = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        // Compared as a sequence, so an added, missing or reordered key fails the test.
        Assert.Equal(
            ["UpdateServer", "HttpServer", "FileServer", "Channel", "GameList", "Maintenance", "CustomerURL"],
            config.Select(p => p.Key));
        Assert.Equal("http://updates.test//", (string?)config["UpdateServer"]);
        Assert.Equal(server.GameApiUrl, (string?)config["HttpServer"]);
        Assert.Equal("down for " + server.BaseUrl, (string?)config["Maintenance"]);
        Assert.All(config, p => Assert.Equal(JsonValueKind.String, p.Value!.GetValueKind()));
    }

    [Fact]
    public async Task DefaultConfigurationPointsAtThisServer()
    {
        await using var server = await Loopback.StartAsync();
        // The name in the path need not be set up beforehand: "any-name" gets the configuration as
        // well.
        using var response = await Loopback.ConfigRequestAsync(server.ConfigUrl("any-name"));
        var config = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(server.ResourceUrl, (string?)config["UpdateServer"]);
        using var customer = await Loopback.Client.GetAsync((string?)config["CustomerURL"]);
        Assert.Equal(HttpStatusCode.OK, customer.StatusCode);
    }

    [Fact]
    public async Task AcceptsNullValuesForTextsThatAreNone()
    {
        await using var server = await Loopback.StartAsync();
        // A key may hold null but may not be left out; the table of refused bodies has a row
        // without "l".
        using var response = await Loopback.PostJsonAsync(server.ConfigUrl(), """{"v":null,"p":"com.kesto.app","l":"en"}""");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// The keys are case-sensitive here, unlike those of the settings file, and a value must be a
    /// string or null, so 1 and {} are refused. The last row lacks only its closing brace.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("\"v\"")]
    [InlineData("{}")]
    [InlineData("""{"v":"1","p":"com.kesto.app"}""")]
    [InlineData("""{"V":"1","P":"com.kesto.app","L":"en"}""")]
    [InlineData("""{"v":1,"p":"com.kesto.app","l":"en"}""")]
    [InlineData("""{"v":"1","p":"com.kesto.app","l":{}}""")]
    [InlineData("{\"v\":\"1\",\"p\":\"com.kesto.app\",\"l\":\"en\"")]
    public async Task RefusesABodyThatIsNotTheRequestObject(string body)
    {
        await using var server = await Loopback.StartAsync();
        using var response = await Loopback.PostJsonAsync(server.ConfigUrl(), body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        // Whatever was wrong with the body, the error names the three expected keys.
        Assert.Contains("\"v\", \"p\" and \"l\"", (string?)error["error"]);
    }

    [Fact]
    public async Task OnlyPostIsAConfigurationRequest()
    {
        await using var server = await Loopback.StartAsync();
        using var response = await Loopback.Client.GetAsync(server.ConfigUrl());
        // 405 and not 404: the path exists but does not take GET.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task StandbyListsTheSettingsUrlsInOrder()
    {
        var options = Loopback.Options with { StandbyUrls = ["{base}/config/x", "http://elsewhere.test/config", "{base}/config/y"] };
        await using var server = await Loopback.StartAsync(options);

        var list = JsonNode.Parse(await Loopback.Client.GetStringAsync(server.StandbyUrl))!.AsArray();

        // Both "{base}" entries become addresses of this server, while the foreign one between
        // them is passed on unchanged and keeps its place.
        Assert.Equal([server.ConfigUrl("x"), "http://elsewhere.test/config", server.ConfigUrl("y")], list.Select(u => (string?)u));
    }

    [Fact]
    public async Task DefaultFailingWithAStandbyListOfThreeWhereTheSecondAnswers()
    {
        await using var server = await Loopback.StartAsync();
        // A fault is keyed by the path without its leading slash. Down gives no HTTP answer, so
        // the client throws; Error500 gives a normal answer with status 500. A client has to move
        // on after either.
        server.Faults.Set("config/default", Faults.FaultMode.Down);
        server.Faults.Set("config/a", Faults.FaultMode.Error500);

        await Assert.ThrowsAsync<HttpRequestException>(() => Loopback.ConfigRequestAsync(server.ConfigUrl()));
        var standby = JsonNode.Parse(await Loopback.Client.GetStringAsync(server.StandbyUrl))!.AsArray().Select(u => (string)u!).ToList();
        Assert.Equal(3, standby.Count);
        using (var first = await Loopback.ConfigRequestAsync(standby[0]))
            Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        using (var second = await Loopback.ConfigRequestAsync(standby[1]))
            Assert.Equal(HttpStatusCode.OK, second.StatusCode);

        // A request is recorded even when its fault leaves it unanswered, so the failed first POST
        // heads the list.
        Assert.Equal(["POST /config/default", "GET /standby", "POST /config/a", "POST /config/b"], server.Requests.Lines);
        // The last request is the POST to config/b, and its body shows what ConfigRequestAsync
        // sends by default.
        Assert.Equal("""{"v":"1.0.0","p":"com.kesto.app","l":"zh-HK"}""", server.Requests.All[^1].Body);
        Assert.Equal("application/json", server.Requests.All[^1].ContentType);
    }
}
