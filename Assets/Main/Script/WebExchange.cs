using System.Net.Http.Headers;
using Kesto;

namespace MainScripts;

/// <summary>
/// One HTTP POST whose whole answer is buffered. It is sent off the main thread and reports its end through a
/// callback posted to the main thread, like the engine's other asynchronous operations.
/// </summary>
internal sealed class WebExchange(Uri url, byte[] body) : IDisposable
{
    private static readonly HttpClient Client = new();

    private readonly HttpRequestMessage _request = new(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };

    public bool Succeeded { get; private set; }

    /// <summary>The answer's body on success.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The HTTP client's description of an unsuccessful outcome.</summary>
    public string Error { get; private set; } = "";

    /// <summary>A failure that is no HTTP outcome (a request the client refuses); the caller rethrows it.</summary>
    public Exception? Fault { get; private set; }

    public void SetContentType(string mediaType) => _request.Content!.Headers.ContentType = new MediaTypeHeaderValue(mediaType);

    public void SetHeader(string name, string value) => _request.Headers.Add(name, value);

    /// <summary>Sends the request; <paramref name="completed"/> runs on the main thread once the outcome is known.</summary>
    public void Send(Action completed)
    {
        Task.Run(async () =>
        {
            await ExchangeAsync().ConfigureAwait(false);
            MainThread.Post(completed);
        });
    }

    private async Task ExchangeAsync()
    {
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(_request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Error = e.Message;
            return;
        }
        catch (Exception e)
        {
            Fault = e;
            return;
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                Error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            try
            {
                Text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                Succeeded = true;
            }
            // A body that breaks off or names a character set that cannot be decoded is an outcome of the exchange too.
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
            {
                Error = e.Message;
            }
        }
    }

    public void Dispose() => _request.Dispose();
}
