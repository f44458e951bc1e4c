/*
 * Logs a request before passing it on, so one that a later stage faults is still listed. The body
 * is read ahead and rewound for the handlers behind. Once they return, the optional logger gets
 * one line with the outcome.
 */
using System.Text;

namespace Kesto.Servers.Hosting;

/// <summary>Writes every request but those of the control endpoint into the <see cref="RequestLog"/>.</summary>
internal sealed class RequestRecorderMiddleware(RequestDelegate next, RequestLog log, StandInOptions options)
{
    private const int MaxBodyBytes = 64 * 1024;

    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.Path.StartsWithSegments("/control"))
        {
            await next(context);
            return;
        }
        var body = await ReadBodyAsync(request, context.RequestAborted);
        log.Add(new RecordedRequest(
            request.Method,
            request.Path.Value ?? "",
            request.QueryString.Value ?? "",
            request.ContentType,
            request.Headers.TryGetValue(GameApi.GameApiHandler.TokenHeader, out var token) ? token.ToString() : null,
            body));
        await next(context);
        var outcome = context.RequestAborted.IsCancellationRequested ? "aborted" : context.Response.StatusCode.ToString();
        options.RequestLogger?.Invoke($"{request.Method} {request.Path}{request.QueryString} -> {outcome}");
    }

    private static async Task<string> ReadBodyAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength == 0 || (request.ContentLength is null && !request.Headers.TransferEncoding.Any()))
            return "";
        request.EnableBuffering();
        var buffer = new byte[MaxBodyBytes];
        var length = 0;
        int read;
        // One read may return only part of the body, so reading goes on until the buffer is full
        // or a read gives 0 at the end.
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), cancel)) > 0)
            length += read;
        // Without the rewind the next reader would start after the recorded bytes and miss them.
        request.Body.Position = 0;
        return Encoding.UTF8.GetString(buffer, 0, length);
    }
}
