/*
 * Serves a folder over HTTP on the loopback address and can spoil chosen responses, so that tests
 * meet real transfer failures. StartAsync puts ApplyFaultsAsync ahead of the static file
 * middleware; it counts and logs each request, then passes it on or answers it as the Fault
 * registered for its path says. Faults is looked up per request, so a test can change it while the
 * server runs. Requests run concurrently with the test, hence the concurrent collections and the
 * interlocked counter.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Kesto.Assets.Tests;

/// <summary>A real static file server (Kestrel on 127.0.0.1) over a folder, with faults by path.</summary>
public sealed class StaticFileHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, int> _requests = new();
    /// <summary>
    /// Counts, by path, requests that met a fault with a Times limit. Replacing the fault doesn't
    /// reset the count.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _faulted = new();
    /// <summary>
    /// Completed once and never reset, so later held transfers pass straight through. Continuations
    /// run asynchronously, so ReleaseHeld doesn't run the waiting requests on the test's thread.
    /// </summary>
    private readonly TaskCompletionSource _heldGo = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _stalls;

    private StaticFileHost(WebApplication app, string root)
    {
        _app = app;
        Root = root;
    }

    public string Root { get; }

    public string BaseUrl { get; private set; } = "";

    public ConcurrentDictionary<string, Fault> Faults { get; } = new();

    public ConcurrentQueue<string> RequestLog { get; } = new();

    /// <summary>Transfers stalled so far.</summary>
    public int Stalls => Volatile.Read(ref _stalls);

    /// <summary>Starts a server; it never needs the main thread, whose context the tests' thread carries.</summary>
    public static async Task<StaticFileHost> StartAsync(string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so BaseUrl can be read only after the start.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var host = new StaticFileHost(app, root);
        app.Use(host.ApplyFaultsAsync);
        // Files with an unknown extension would otherwise get a 404.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
        await app.StartAsync().ConfigureAwait(false);
        host.BaseUrl = app.Urls.First();
        return host;
    }

    /// <summary>Lets every transfer held by <see cref="FaultKind.Held"/>, now or later, send the rest of its body.</summary>
    public void ReleaseHeld() => _heldGo.TrySetResult();

    /// <summary>Requests of a path (query left out) so far.</summary>
    public int Requests(string path) => _requests.GetValueOrDefault(path);

    public async ValueTask DisposeAsync()
    {
        // Limits the graceful stop to a second, since a stalled or held transfer would not finish
        // by itself.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1));
        await _app.StopAsync(stop.Token).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private async Task ApplyFaultsAsync(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "";
        _requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        RequestLog.Enqueue(path + context.Request.QueryString.Value);
        // With Times 1 the first request counts 1, which is not above 1, and is spoiled; the
        // second counts 2 and is served normally. Without Times the fault applies to every
        // request.
        if (!Faults.TryGetValue(path, out var fault) || (fault.Times is { } times && _faulted.AddOrUpdate(path, 1, (_, n) => n + 1) > times))
        {
            await next(context);
            return;
        }
        // With its leading slash the path would count as rooted, and Path.Combine would drop Root.
        var file = Path.Combine(Root, path.TrimStart('/'));
        var body = File.Exists(file) ? await File.ReadAllBytesAsync(file) : [];
        switch (fault.Kind)
        {
            case FaultKind.Status:
                context.Response.StatusCode = fault.Status;
                break;
            case FaultKind.Empty:
                context.Response.ContentLength = 0;
                break;
            case FaultKind.Corrupt:
                // The length stays right, so only a check of the content can notice the change.
                body[body.Length / 2] ^= 0x5A;
                context.Response.ContentLength = body.Length;
                await context.Response.Body.WriteAsync(body);
                break;
            case FaultKind.Truncate:
                // The full length is announced but half is sent, so the client sees a broken
                // transfer and not a short file.
                context.Response.ContentLength = body.Length;
                await context.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                await context.Response.Body.FlushAsync();
                context.Abort();
                break;
            case FaultKind.Slow:
                context.Response.ContentLength = body.Length;
                // A body of 100,000 bytes goes out in 13 pieces, the last of 1,696 bytes, with a
                // pause after each.
                for (var at = 0; at < body.Length && !context.RequestAborted.IsCancellationRequested; at += 8192)
                {
                    await context.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(8192, body.Length - at)));
                    await context.Response.Body.FlushAsync();
                    await Task.Delay(5);
                }
                break;
            case FaultKind.Stall:
                context.Response.ContentLength = body.Length;
                await context.Response.Body.WriteAsync(body.AsMemory(0, Math.Min(16, body.Length)));
                // Flushed so that the client has the headers and first bytes before the silence
                // begins.
                await context.Response.Body.FlushAsync();
                Interlocked.Increment(ref _stalls);
                try
                {
                    // Ends only when the request is aborted, so the cancellation is the expected
                    // way out.
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                break;
            case FaultKind.Held:
                context.Response.ContentLength = body.Length;
                await context.Response.Body.WriteAsync(body.AsMemory(0, Math.Min(16, body.Length)));
                await context.Response.Body.FlushAsync();
                try
                {
                    await _heldGo.Task.WaitAsync(context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                // Continues right after the bytes already sent, so that the total matches the
                // announced length.
                await context.Response.Body.WriteAsync(body.AsMemory(Math.Min(16, body.Length)));
                break;
        }
    }
}
