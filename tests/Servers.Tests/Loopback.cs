/*
 * Gives the tests one shared HTTP client, default server options and request helpers.
 * GameInfoAsync and SpinAsync build on GameAsync, which insists on success; PostJsonAsync returns
 * the raw response, for tests that expect a refusal.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Kesto.Servers;

namespace Kesto.Servers.Tests;

/// <summary>HTTP helpers for talking to a stand-in server on 127.0.0.1.</summary>
internal static class Loopback
{
    public const string Token = "test-token-one";
    public const string OtherToken = "test-token-two";

    /// <summary>
    /// Without UseProxy = false a proxy set on the machine could catch the loopback requests.
    /// </summary>
    public static readonly HttpClient Client = new(new SocketsHttpHandler { UseProxy = false });

    /// <summary>
    /// Builds new options on each access; the fixed seed makes rounds repeatable.
    /// </summary>
    public static StandInOptions Options => new() { Tokens = [Token, OtherToken], Seed = 1234 };

    public static Task<StandInServer> StartAsync(StandInOptions? options = null) => StandInServer.StartAsync(options ?? Options);

    public static Task<HttpResponseMessage> PostJsonAsync(string url, string body, string? token = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        // Null sends no header. Skipping validation lets tests send tokens of any form.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("x-vx-token", token);
        return Client.SendAsync(request);
    }

    public static Task<HttpResponseMessage> ConfigRequestAsync(string url) =>
        PostJsonAsync(url, """{"v":"1.0.0","p":"com.kesto.app","l":"zh-HK"}""");

    public static async Task<JsonObject> GameAsync(StandInServer server, string game, string action, string body, string token = Token)
    {
        using var response = await PostJsonAsync(server.GameApiUrl + game + "/" + action, body, token);
        // The body is read before the check so that a failure message can quote it.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{game}/{action}: {(int)response.StatusCode} {text}");
        return JsonNode.Parse(text)!.AsObject();
    }

    public static Task<JsonObject> SpinAsync(StandInServer server, string game, long bet, string token = Token) =>
        GameAsync(server, game, "spin", "{ \"Bet\": " + bet + " }", token);

    public static Task<JsonObject> GameInfoAsync(StandInServer server, string game, string token = Token) =>
        GameAsync(server, game, "gameinfo", "{}", token);
}
