/*
 * Gives tests a local HTTP server whose answers they control and whose traffic they can read back.
 * The constructor starts it and learns its address; tests then register handlers with Map, Answer
 * or Hang, or set Root. Each request goes through Handle, which records it first, then prefers a
 * handler for the exact path, then a file under Root, and otherwise answers 404. Handlers and
 * records are touched by server threads and the test at once, so both live in concurrent
 * collections.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DrelBoot.Tests;

/// <summary>One request as the server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, string Query, string? ContentType, string Body, double FrameTime);

/// <summary>
/// A real Kestrel server on 127.0.0.1 with per-path handlers that a test sets and changes; other GET requests
/// are answered from the served folder, if one is set.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Func<HttpContext, Task>> _handlers = new();
    private readonly ConcurrentQueue<SeenRequest> _requests = new();
    private readonly CancellationTokenSource _stopping = new();

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(Handle);
        // Started on a pool thread because this one blocks: a continuation posted back to a
        // blocked test thread would never run.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        // Must come after the start, since the port that was picked is known only then.
        var address = _app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("No server.");
        BaseUrl = address.TrimEnd('/');
    }

    public string BaseUrl { get; }

    /// <summary>Folder whose files answer GET requests that no handler takes.</summary>
    public string? Root { get; set; }

    /// <summary>
    /// A copy taken at the time of the call; requests that arrive later do not appear in it.
    /// </summary>
    public IReadOnlyList<SeenRequest> Requests => [.. _requests];

    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// Setting a path again replaces its handler, also while the server is running.
    /// </summary>
    public void Map(string path, Func<HttpContext, Task> handler) => _handlers[path] = handler;

    /// <summary>Answers with this status, body and content type.</summary>
    public void Answer(string path, int status, string body, string contentType = "application/json") =>
        Map(path, async context =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = contentType;
            await context.Response.WriteAsync(body);
        });

    /// <summary>Never answers; the request hangs until the client gives up.</summary>
    public void Hang(string path) => Map(path, async context =>
    {
        // Ends the wait when either the client disconnects or the server is being disposed.
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        // The empty continuation absorbs the cancellation, so the handler returns normally instead
        // of throwing.
        await Task.Delay(Timeout.Infinite, either.Token).ContinueWith(_ => { });
    });

    private async Task Handle(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        // Reads the body to its end, so a handler that runs later finds the request stream already
        // consumed and must use the recorded text.
        var body = await reader.ReadToEndAsync();
        var request = context.Request;
        var path = request.Path.Value ?? "";
        // Recorded before any handler runs, so requests that hang or fail are counted as well.
        _requests.Enqueue(new SeenRequest(request.Method, path, request.QueryString.Value ?? "", request.ContentType, body, Kesto.Time.UnscaledNow));
        if (_handlers.TryGetValue(path, out var handler))
        {
            await handler(context);
            return;
        }
        // The leading slash has to go: Path.Combine drops Root when the second part is itself a
        // rooted path.
        var file = Root is null ? null : System.IO.Path.Combine(Root, path.TrimStart('/'));
        if (file is null || !File.Exists(file))
        {
            context.Response.StatusCode = 404;
            return;
        }
        context.Response.ContentType = "application/octet-stream";
        await context.Response.Body.WriteAsync(await File.ReadAllBytesAsync(file));
    }

    public void Dispose()
    {
        // Makes a second Dispose harmless, for tests that close the server early to get a refused
        // connection.
        if (_stopping.IsCancellationRequested) return;
        // Hanging handlers must be released before the server shuts down, as a graceful stop waits
        // for requests still in progress.
        _stopping.Cancel();
        Task.Run(async () => await _app.DisposeAsync()).GetAwaiter().GetResult();
    }
}
