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
        context.Response.StatusCode = Status;
        await context.Response.WriteAsync(Answer);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
