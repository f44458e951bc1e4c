using System.Text;

namespace Kesto.Servers.Faults;

/// <summary>Makes a request misbehave as its endpoint's switch says; the control endpoint is never switched.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, FaultSwitches switches, IHostApplicationLifetime lifetime)
{
    public const string GarbageBody = "<<this is not JSON>> {\"Balance\": ";
    public const string NotFoundPage = "<!DOCTYPE html>\n<html><head><title>404 Not Found</title></head>"
        + "<body><h1>Not Found</h1><p>The requested URL was not found on this server.</p></body></html>\n";

    public const int HugeChunkBytes = 1 << 20;

    public async Task InvokeAsync(HttpContext context)
    {
        var mode = context.Request.Path.StartsWithSegments("/control")
            ? FaultMode.None
            : switches.For(context.Request.Path.Value ?? "");
        switch (mode.Kind)
        {
            case FaultKind.Down:
                context.Abort();
                return;
            case FaultKind.Slow:
                if (!await WaitAsync(mode.Delay, context))
                    return;
                await next(context);
                return;
            case FaultKind.Error500:
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentLength = 0;
                return;
            case FaultKind.Garbage:
                await WriteAsync(context, StatusCodes.Status200OK, "application/json", GarbageBody);
                return;
            case FaultKind.NotFoundHtml:
                await WriteAsync(context, StatusCodes.Status404NotFound, "text/html; charset=utf-8", NotFoundPage);
                return;
            case FaultKind.Huge:
                await WriteHugeAsync(context, mode.Megabytes);
                return;
            default:
                await next(context);
                return;
        }
    }

    /// <summary>False when the client left or the server is stopping; the connection is then dropped.</summary>
    private async Task<bool> WaitAsync(TimeSpan delay, HttpContext context)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping);
        try
        {
            await Task.Delay(delay, stop.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return false;
        }
    }

    /// <summary>
    /// Streams a JSON object whose one text fills the megabytes, without a length, as a server that never ends its
    /// answer would. Any record reads it, so only a bound on the answer stops a client from taking it whole.
    /// </summary>
    private static async Task WriteHugeAsync(HttpContext context, int megabytes)
    {
        var chunk = new byte[HugeChunkBytes];
        Array.Fill(chunk, (byte)'x');
        var head = "{\"padding\":\""u8.ToArray();
        var tail = "\"}"u8.ToArray();
        head.CopyTo(chunk);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        try
        {
            for (var i = 0; i < megabytes; i++)
            {
                if (i == megabytes - 1) tail.CopyTo(chunk.AsSpan(chunk.Length - tail.Length));
                await context.Response.Body.WriteAsync(chunk, context.RequestAborted);
                if (i == 0) chunk.AsSpan(0, head.Length).Fill((byte)'x');
            }
        }
        catch (OperationCanceledException)
        {
            // The client stopped reading; there is nobody left to answer.
        }
    }

    private static Task WriteAsync(HttpContext context, int status, string contentType, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = bytes.Length;
        return context.Response.Body.WriteAsync(bytes).AsTask();
    }
}
