using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Kesto;

/// <summary>
/// One HTTP request and its answer, sent through the process's one HTTP client. The time-out covers the whole
/// exchange and the size bound the whole answer: a longer answer is a failed call, never a buffer that grows
/// without end. The transfer starts on the caller's thread and moves to pool threads at its first wait for the
/// network; awaited on the main thread, the caller resumes there through the engine's synchronization context.
/// </summary>
public sealed class WebCall : IDisposable
{
    /// <summary>The most bytes of an answer that a call reads unless it names its own bound.</summary>
    public const long MaxAnswerBytes = 4L << 20;

    /// <summary>The HTTP client's own default time-out, which a call keeps unless it sets another.</summary>
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    private static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(5);

    private static readonly HashSet<string> ContentHeaderNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length", "Content-Location",
        "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxConnectionsPerServer = 64,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly HttpRequestMessage _request;

    /// <summary>Makes the request; a method or URL that the HTTP client refuses throws here.</summary>
    public WebCall(string method, string url) => _request = new HttpRequestMessage(new HttpMethod(method), url);

    /// <inheritdoc cref="WebCall(string, string)"/>
    public WebCall(string method, Uri url) => _request = new HttpRequestMessage(new HttpMethod(method), url);

    /// <summary>For the whole exchange; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The most bytes of the answer's body that the call reads.</summary>
    public long MaxBytes { get; set; } = MaxAnswerBytes;

    /// <summary>Whether the body of an answer whose status is outside 200–299 is read too; by default it is not.</summary>
    public bool ReadsErrorBodies { get; set; }

    internal static string TooLargeText(long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"The answer is larger than the {maxBytes} bytes that this request may read.");

    /// <summary>The raw body, sent as it is. Set it before any content header, which belongs to it.</summary>
    public void SetBody(byte[] body)
    {
        _request.Content?.Dispose();
        _request.Content = new ByteArrayContent(body);
    }

    /// <summary>Sets a header by name, replacing an earlier value; a name or value the HTTP client refuses throws.</summary>
    public void SetHeader(string name, string value)
    {
        HttpHeaders target = ContentHeaderNames.Contains(name) ? (_request.Content ??= new ByteArrayContent([])).Headers : _request.Headers;
        target.Remove(name);
        target.Add(name, value);
    }

    /// <summary>
    /// Sends the request and reads the answer whole, as text decoded by the character set it names. Throws only
    /// when cancelled or when the HTTP client refuses to send the request (a URL that is not absolute, a scheme it
    /// does not speak); every outcome of the exchange is in the answer.
    /// </summary>
    public Task<WebAnswer> SendAsync(CancellationToken cancellation = default) =>
        ExchangeAsync(BufferTextAsync, cancellation);

    /// <summary>
    /// Sends the request and hands the body of a successful answer to <paramref name="readBody"/> as it arrives, on
    /// the thread the transfer is on (a pool thread once it has waited for the network). The stream ends the read
    /// past the size bound; the reader must let the stream's failures pass. A failure of the reader's own is thrown
    /// as it is.
    /// </summary>
    public Task<WebAnswer> SendAsync(Func<Stream, CancellationToken, Task> readBody, CancellationToken cancellation = default) =>
        ExchangeAsync((response, status, token) => StreamAsync(response, status, readBody, token), cancellation);

    public void Dispose() => _request.Dispose();

    /// <summary>
    /// Starts the process's HTTP client up before the app's first request needs it: its handler, its sockets and the
    /// compiled code of a buffered and of a streamed exchange, against a listener of its own on loopback, so no server
    /// is asked anything. Meant for a pool thread at start; its failures are of no consequence to later calls.
    /// </summary>
    /// <exception cref="InvalidOperationException">An exchange did not end as the listener answers.</exception>
    public static async Task WarmUpAsync()
    {
        await using var answerer = new LoopbackAnswerer();
        using (var post = new WebCall("POST", answerer.Url) { Timeout = WarmUpTimeout, ReadsErrorBodies = true })
        {
            post.SetBody("{}"u8.ToArray());
            post.SetHeader("Content-Type", "application/json");
            var answer = await post.SendAsync().ConfigureAwait(false);
            if (answer.Text != "{}") throw new InvalidOperationException($"The warm-up exchange failed: {answer.Error ?? answer.Status.ToString(CultureInfo.InvariantCulture)}");
        }
        using var get = new WebCall("GET", new Uri(answerer.Url)) { Timeout = WarmUpTimeout };
        var streamed = await get.SendAsync(static (body, cancellation) => body.CopyToAsync(Stream.Null, cancellation)).ConfigureAwait(false);
        if (!streamed.IsSuccessStatus) throw new InvalidOperationException($"The warm-up exchange failed: {streamed.Error ?? streamed.Status.ToString(CultureInfo.InvariantCulture)}");
    }

    private async Task<WebAnswer> ExchangeAsync(
        Func<HttpResponseMessage, WebAnswer, CancellationToken, Task<WebAnswer>> read, CancellationToken cancellation)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        if (Timeout != System.Threading.Timeout.InfiniteTimeSpan) limit.CancelAfter(Timeout);
        try
        {
            using var response = await Client.SendAsync(_request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var status = new WebAnswer((int)response.StatusCode, response.ReasonPhrase, response.Version, null, WebFailure.None, null);
            if (!status.IsSuccessStatus && !ReadsErrorBodies) return status;
            if (response.Content.Headers.ContentLength > MaxBytes) return WebAnswer.Failed(WebFailure.TooLarge, TooLargeText(MaxBytes), status);
            return await read(response, status, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (cancellation.IsCancellationRequested && e is not OperationCanceledException)
        {
            throw new OperationCanceledException(e.Message, e, cancellation);
        }
        catch (Exception) when (!cancellation.IsCancellationRequested && limit.IsCancellationRequested)
        {
            return WebAnswer.Failed(WebFailure.TimedOut, TimedOutText());
        }
        catch (HttpRequestException e)
        {
            return WebAnswer.Failed(WebFailure.NoAnswer, e.Message);
        }
    }

    private async Task<WebAnswer> BufferTextAsync(HttpResponseMessage response, WebAnswer status, CancellationToken cancellation)
    {
        try
        {
            await response.Content.LoadIntoBufferAsync(MaxBytes, cancellation).ConfigureAwait(false);
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ConfigurationLimitExceeded)
        {
            return WebAnswer.Failed(WebFailure.TooLarge, TooLargeText(MaxBytes), status);
        }
        catch (HttpRequestException e)
        {
            return WebAnswer.Failed(WebFailure.BrokeOff, e.Message, status);
        }
        try
        {
            return status with { Text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false) };
        }
        catch (InvalidOperationException e)
        {
            return WebAnswer.Failed(WebFailure.Undecodable, e.Message, status);
        }
    }

    private async Task<WebAnswer> StreamAsync(
        HttpResponseMessage response, WebAnswer status, Func<Stream, CancellationToken, Task> readBody, CancellationToken cancellation)
    {
        if (!status.IsSuccessStatus) return status;
        await using var body = new BoundedBody(await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false), MaxBytes);
        try
        {
            await readBody(body, cancellation).ConfigureAwait(false);
        }
        catch (Exception) when (body.Failure != WebFailure.None && !cancellation.IsCancellationRequested)
        {
            return WebAnswer.Failed(body.Failure, body.Error!, status);
        }
        return status;
    }

    // The HTTP client's own words for its time-out, which callers show as they always have.
    private string TimedOutText() => string.Create(CultureInfo.InvariantCulture,
        $"The request was canceled due to the configured HttpClient.Timeout of {Timeout.TotalSeconds} seconds elapsing.");
}
