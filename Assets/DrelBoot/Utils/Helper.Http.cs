using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;

namespace DrelBoot;

public partial class Helper
{
    private const string JsonMediaType = "application/json";
    private const string RequestException = "Request Exception ";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly HashSet<string> ContentHeaderNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length", "Content-Location",
        "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// Sends <paramref name="data"/> as compact JSON and parses the answer into <typeparamref name="T"/>.
    /// Failures of the exchange come back as the error text; a request that cannot be made (a URL, method or
    /// header the client refuses, data that cannot be written as JSON) fails the task instead. An empty,
    /// blank or null answer gives neither data nor error.
    /// </summary>
    public static async Task<(T? data, string? error)> HttpAsync<T>(
        string? url, string method, object? data = null, Dictionary<string, string>? headers = null)
    {
        if (string.IsNullOrEmpty(url)) return (default, "URL cannot be empty.");
        using var request = CreateRequest(url, method, data, headers);
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(request);
        }
        catch (Exception e)
        {
            return (default, RequestException + e.Message);
        }
        using (response)
        {
            return (int)response.StatusCode >= 400 ? (default, await Refusal(response)) : await Parse<T>(response);
        }
    }

    // The answer arrived whole; failing to read it as text (an unknown character set) counts as failing to parse it.
    private static async Task<(T? data, string? error)> Parse<T>(HttpResponseMessage response)
    {
        try
        {
            return (JsonConvert.DeserializeObject<T>(await response.Content.ReadAsStringAsync()), null);
        }
        catch (Exception e)
        {
            return (default, "Failed to deserialize response: " + e.Message);
        }
    }

    private static async Task<string> Refusal(HttpResponseMessage response)
    {
        try
        {
            return RequestException + StatusError(response, await response.Content.ReadAsStringAsync());
        }
        catch (Exception e)
        {
            return RequestException + e.Message;
        }
    }

    private static HttpRequestMessage CreateRequest(string url, string method, object? data, Dictionary<string, string>? headers)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), url);
        try
        {
            var body = data is null ? [] : Utf8.GetBytes(JsonConvert.SerializeObject(data));
            request.Content = new ByteArrayContent(body);
            SetHeader(request, "Content-Type", JsonMediaType);
            if (headers is not null)
            {
                foreach (var (name, value) in headers) SetHeader(request, name, value);
            }
            return request;
        }
        catch
        {
            request.Dispose();
            throw;
        }
    }

    /// <summary>Sets a header by name, replacing an earlier value; content headers go on the body.</summary>
    private static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        HttpHeaders target = ContentHeaderNames.Contains(name) ? request.Content!.Headers : request.Headers;
        target.Remove(name);
        target.Add(name, value);
    }

    private static string StatusError(HttpResponseMessage response, string body)
    {
        var error = $"Response status code does not indicate success: {(int)response.StatusCode} ({response.ReasonPhrase}).";
        return string.IsNullOrWhiteSpace(body) ? error : error + "\n" + body;
    }
}
