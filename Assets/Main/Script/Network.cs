using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Kesto;

namespace MainScripts;

/// <summary>The local reel games' client of the game API: one POST of a JSON body to a path of the current game.</summary>
public static class Network
{
    /// <summary>The row of <see cref="Config"/> that every request uses: 0 game 1, 1 game 3, 2 game 5.</summary>
    public static int Index;

    static Network() => Engine.AddReset(Reset);

    /// <summary>
    /// One row per game, in the order game 1, game 3, game 5; the downloaded code may replace the arrays. The base
    /// URLs and the tokens are deployment settings, empty until the app hands them over through <see cref="Configure"/>.
    /// </summary>
    public static class Config
    {
        public static string[] BaseUrls;
        public static string[] PartHosts;
        public static string[] GameIDs;
        public static string[] Tokens;

        static Config()
        {
            Reset();
            Engine.AddReset(Reset);
        }

        /// <summary>The table of a new process, replacing whatever the app or the downloaded code put there.</summary>
        [MemberNotNull(nameof(BaseUrls), nameof(PartHosts), nameof(GameIDs), nameof(Tokens))]
        internal static void Reset()
        {
            BaseUrls = ["", "", ""];
            PartHosts = ["", "", ""];
            GameIDs = ["vx_10001", "vx_10003", "vx_10005"];
            Tokens = ["", "", ""];
        }
    }

    /// <summary>Fills every row's base URL and the games' tokens, in row order, from the deployment settings.</summary>
    internal static void Configure(NetworkSettings settings)
    {
        Config.BaseUrls = [settings.BaseUrl, settings.BaseUrl, settings.BaseUrl];
        Config.Tokens = [.. Enumerable.Range(0, 3).Select(i => i < settings.Tokens.Length ? settings.Tokens[i] : "")];
    }

    /// <summary>Back to the first game's row, as a new process starts.</summary>
    internal static void Reset() => Index = 0;

    /// <summary>Gives the answer's text, or an error that is the whole failure line of the log.</summary>
    public static async Task<(string? data, string? error)> RequestAsync(string url, string body)
    {
        var index = Index;
        var baseUrl = Config.BaseUrls[index];
        var partHost = Config.PartHosts[index];
        var gameId = Config.GameIDs[index];
        var fallbackToken = Preferences.GetString("TokenForLocalGame");
        var fullUrl = baseUrl + partHost + gameId + "/" + url;
        var bytes = Encoding.UTF8.GetBytes(body);
        Log.Info("⬇⬇⬇⬇ fullUrl:  " + fullUrl);

        using var call = new WebCall("POST", new Uri(fullUrl, UriKind.Absolute));
        call.SetBody(bytes);
        call.SetHeader("Content-Type", "application/json");
        var token = Preferences.GetString("x-vx-token", fallbackToken);
        if (!string.IsNullOrEmpty(token)) call.SetHeader("x-vx-token", token);
        Log.Info("⬇⬇⬇⬇ 请求：" + fullUrl + "\n请求体: " + body);

        var answer = await AwaitWebRequest(call);
        if (answer.IsSuccessStatus && answer.Failure == WebFailure.None)
        {
            Log.Info("⬆⬆⬆⬆ 成功响应:" + answer.Text);
            return (answer.Text, null);
        }
        var error = "⬆⬆⬆⬆ 请求失败: " + Failure(answer);
        Log.Info(error);
        return (null, error);
    }

    /// <summary>Like <see cref="RequestAsync(string, string)"/>, the answer read as a plain record.</summary>
    public static async Task<(T? data, string? error)> RequestAsync<T>(string url, string body)
    {
        var (data, error) = await RequestAsync(url, body);
        if (error is not null) return (default, error);
        try
        {
            return (PlainJson.FromJson<T>(data!), null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return (default, "JSON 解析失败 " + e.Message);
        }
    }

    /// <summary>
    /// Sends a prepared request; the awaitable completes on the main thread, in an update step after the send,
    /// whatever the outcome, so the click or start that sent it has returned before the outcome is handled.
    /// </summary>
    private static Task<WebAnswer> AwaitWebRequest(WebCall request) => MainThread.InLaterFrame(request.SendAsync());

    /// <summary>The status line of an error answer, whose body is not read, or what ended the exchange.</summary>
    private static string Failure(WebAnswer answer) =>
        answer.Answered && !answer.IsSuccessStatus ? $"HTTP/{answer.HttpVersion} {answer.Status} {answer.Reason}" : answer.Error!;
}
