using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kesto.TestSupport;

/// <summary>
/// A real Kestrel server on 127.0.0.1 that records every request. A request goes to the handler of its path, which
/// a test sets and changes; else to a file of the served folder, if one is set and has it; else to
/// <see cref="Otherwise"/>; else it gets 404.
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
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.Run(Handle);
        // Started off the test's thread, whose main-thread context nothing pumps while it waits here.
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var address = _app.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("No server.");
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>Folder whose files answer requests that no handler takes.</summary>
    public string? Root { get; set; }

    /// <summary>Answers what neither a handler nor a served file takes.</summary>
    public Func<HttpContext, Task>? Otherwise { get; set; }

    public IReadOnlyList<SeenRequest> Requests => [.. _requests];

    public string Url(string path) => BaseUrl + path;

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
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        await Task.Delay(Timeout.Infinite, either.Token).ContinueWith(_ => { });
    });

    private async Task Handle(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var request = context.Request;
        var path = request.Path.Value ?? "";
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        _requests.Enqueue(new SeenRequest(request.Method, path, request.QueryString.Value ?? "", request.ContentType, headers, body, Time.UnscaledNow));
        if (_handlers.TryGetValue(path, out var handler))
        {
            await handler(context);
            return;
        }
        var file = Root is null ? null : Path.Combine(Root, path.TrimStart('/'));
        if (file is not null && File.Exists(file))
        {
            context.Response.ContentType = "application/octet-stream";
            await context.Response.Body.WriteAsync(await File.ReadAllBytesAsync(file));
            return;
        }
        if (Otherwise is { } otherwise)
        {
            await otherwise(context);
            return;
        }
        context.Response.StatusCode = 404;
    }

    public void Dispose()
    {
        if (_stopping.IsCancellationRequested) return;
        _stopping.Cancel();
        Task.Run(async () => await _app.DisposeAsync()).GetAwaiter().GetResult();
    }
}
