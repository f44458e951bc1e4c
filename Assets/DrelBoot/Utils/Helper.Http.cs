using System.Text;
using Kesto;
using Newtonsoft.Json;

namespace DrelBoot;

public partial class Helper
{
    private const string JsonMediaType = "application/json";
    private const string RequestException = "Request Exception ";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly TimeSpan HttpTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Sends <paramref name="data"/> as compact JSON and parses the answer into <typeparamref name="T"/>.
    /// Failures of the exchange, an answer longer than the engine's bound among them, come back as the error text;
    /// a request that cannot be made (a URL, method or header the client refuses, data that cannot be written as
    /// JSON) fails the task instead. An empty, blank or null answer gives neither data nor error.
    /// </summary>
    public static async Task<(T? data, string? error)> HttpAsync<T>(
        string? url, string method, object? data = null, Dictionary<string, string>? headers = null)
    {
        if (string.IsNullOrEmpty(url)) return (default, "URL cannot be empty.");
        using var call = CreateCall(url, method, data, headers);
        WebAnswer answer;
        try
        {
            answer = await MainThread.InLaterFrame(call.SendAsync());
        }
        catch (Exception e)
        {
            return (default, RequestException + e.Message);
        }
        return Outcome<T>(answer);
    }

    private static (T? data, string? error) Outcome<T>(WebAnswer answer)
    {
        // The answer arrived whole; failing to read it as text (an unknown character set) counts as failing to parse it.
        if (answer.Failure == WebFailure.Undecodable && answer.Status < 400) return (default, DeserializeFailure(answer.Error!));
        if (answer.Failure != WebFailure.None) return (default, RequestException + answer.Error);
        if (answer.Status >= 400) return (default, RequestException + StatusError(answer));
        try
        {
            return (JsonConvert.DeserializeObject<T>(answer.Text!), null);
        }
        catch (Exception e)
        {
            return (default, DeserializeFailure(e.Message));
        }
    }

    private static WebCall CreateCall(string url, string method, object? data, Dictionary<string, string>? headers)
    {
        var call = new WebCall(method, url) { Timeout = HttpTimeout, ReadsErrorBodies = true };
        try
        {
            call.SetBody(data is null ? [] : Utf8.GetBytes(JsonConvert.SerializeObject(data)));
            call.SetHeader("Content-Type", JsonMediaType);
            if (headers is not null)
            {
                foreach (var (name, value) in headers) call.SetHeader(name, value);
            }
            return call;
        }
        catch
        {
            call.Dispose();
            throw;
        }
    }

    private static string DeserializeFailure(string message) => "Failed to deserialize response: " + message;

    private static string StatusError(WebAnswer answer)
    {
        var error = $"Response status code does not indicate success: {answer.Status} ({answer.Reason}).";
        return string.IsNullOrWhiteSpace(answer.Text) ? error : error + "\n" + answer.Text;
    }
}
