/*
 * Runs an HTTP server on a free loopback port with canned answers, so that a test can check
 * exactly what a client sent. StartAsync builds the host, routes every request to HandleAsync and
 * fills BaseUrl once the port is known. HandleAsync records the request, waits on Hold if one is
 * set, then picks status and text by path, with Status and Answer as the fallback. The request
 * list and both per-path tables are shared by the test and the server's threads under one lock on
 * _requests. DisposeAsync releases held answers before it stops the host.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace MainScripts.Tests;

/// <summary>A Kestrel server on 127.0.0.1 that records every request and answers with a chosen status and body.</summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly List<Received> _requests = [];

    public sealed record Received(string Method, string Path, string? ContentType, string? Token, bool HasToken, string Body);

    private LoopbackServer(WebApplication app) => _app = app;

    public string BaseUrl { get; private set; } = "";

    public int Status { get; set; } = 200;

    public string Answer { get; set; } = "{}";

    /// <summary>The answers' "Content-Type", when set.</summary>
    public string? ContentType { get; set; }

    /// <summary>Answers by request path ("/gameapi/vx_10001/spin"), before <see cref="Answer"/>.</summary>
    private readonly Dictionary<string, Queue<string>> _answers = [];
    private readonly Dictionary<string, int> _statuses = [];

    /// <summary>While set and not completed, answers wait for it.</summary>
    public TaskCompletionSource? Hold { get; set; }

    /// <summary>
    /// Hands out a copy made under the lock, so a test can enumerate it while further requests come
    /// in.
    /// </summary>
    public IReadOnlyList<Received> Requests
    {
        get
        {
            lock (_requests) return [.. _requests];
        }
    }

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so BaseUrl can only be read from the app
        // after it has started.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.Run(server.HandleAsync);
        await app.StartAsync();
        server.BaseUrl = app.Urls.Single().TrimEnd('/') + "/";
        return server;
    }

    private async Task HandleAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body);
        var body = await reader.ReadToEndAsync();
        var hasToken = context.Request.Headers.TryGetValue("x-vx-token", out var token);
        lock (_requests)
            _requests.Add(new Received(context.Request.Method, context.Request.Path, context.Request.ContentType, hasToken ? token.ToString() : null, hasToken, body));
        // The wait comes after the recording and outside the lock: a test can see the request in
        // Requests while its answer is still held back.
        if (Hold is { } hold) await hold.Task;
        string answer;
        lock (_requests)
        {
            context.Response.StatusCode = _statuses.GetValueOrDefault(context.Request.Path.Value ?? "", Status);
            // With the texts "a" and "b" the first request takes "a" off the queue and all later
            // ones peek at "b". An empty queue falls back to Answer.
            answer = _answers.TryGetValue(context.Request.Path, out var queue) && queue.Count > 0
                ? (queue.Count > 1 ? queue.Dequeue() : queue.Peek())
                : Answer;
        }
        if (ContentType is { } contentType) context.Response.ContentType = contentType;
        await context.Response.WriteAsync(answer);
    }

    /// <summary>Answers a path with these texts in turn, the last one from then on.</summary>
    public void AnswerWith(string path, params string[] answers)
    {
        lock (_requests) _answers[path] = new Queue<string>(answers);
    }

    /// <summary>Answers a path with this status from now on.</summary>
    public void StatusFor(string path, int status)
    {
        lock (_requests) _statuses[path] = status;
    }

    public async ValueTask DisposeAsync()
    {
        // A handler still waiting on Hold would keep its request open and hold up the stop.
        Hold?.TrySetResult();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
