using System.Net;
using Kesto.Servers.Configuration;
using Kesto.Servers.Control;
using Kesto.Servers.Faults;
using Kesto.Servers.GameApi;
using Kesto.Servers.Hosting;
using Kesto.Servers.Resources;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Kesto.Servers;

/// <summary>The stand-ins of the outside servers, on one port of 127.0.0.1: configuration and standby endpoints,
/// resource host, game API, and the control endpoint of their fault switches.</summary>
public sealed class StandInServer : IAsyncDisposable
{
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;

    private StandInServer(WebApplication app, StandInOptions options, string baseUrl)
    {
        _app = app;
        Options = options;
        BaseUrl = baseUrl;
    }

    public StandInOptions Options { get; }

    /// <summary>"http://127.0.0.1:{port}", without a trailing slash.</summary>
    public string BaseUrl { get; }

    public int Port => new Uri(BaseUrl).Port;

    public FaultSwitches Faults => _app.Services.GetRequiredService<FaultSwitches>();

    public Accounts Accounts => _app.Services.GetRequiredService<Accounts>();

    public RequestLog Requests => _app.Services.GetRequiredService<RequestLog>();

    /// <summary>The URL of configuration endpoint <paramref name="name"/> (any name is one).</summary>
    public string ConfigUrl(string name = "default") => $"{BaseUrl}/config/{name}";

    public string StandbyUrl => $"{BaseUrl}/standby";

    /// <summary>Root of the resource host, the default update server.</summary>
    public string ResourceUrl => $"{BaseUrl}/res";

    /// <summary>The game API base URL, ending "/gameapi/".</summary>
    public string GameApiUrl => $"{BaseUrl}/gameapi/";

    /// <summary>What the configuration endpoints answer.</summary>
    public ServerConfig ServerConfig => Options.ServerConfig.WithBase(BaseUrl);

    public static async Task<StandInServer> StartAsync(StandInOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<BoundAddress>();
        builder.Services.AddSingleton<FaultSwitches>();
        builder.Services.AddSingleton<RequestLog>();
        builder.Services.AddSingleton(new Accounts(options.StartBalance));
        builder.Services.AddSingleton(new RoundRandom(options.Seed));
        builder.Services.AddSingleton<GameApiHandler>();

        var app = builder.Build();
        var faults = app.Services.GetRequiredService<FaultSwitches>();
        foreach (var (endpoint, mode) in options.Faults)
            faults.Set(endpoint, FaultMode.Parse(mode));
        app.UseMiddleware<RequestRecorderMiddleware>();
        app.UseMiddleware<FaultMiddleware>();
        app.MapConfiguration();
        app.MapResources();
        app.MapGameApi();
        app.MapControl();

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Single();
        var baseUrl = address.TrimEnd('/');
        app.Services.GetRequiredService<BoundAddress>().BaseUrl = baseUrl;
        return new StandInServer(app, options, baseUrl);
    }

    /// <summary>Stops listening; requests held by a slow switch are dropped at once.</summary>
    public async ValueTask DisposeAsync()
    {
        using (var timeout = new CancellationTokenSource(StopTimeout))
            await _app.StopAsync(timeout.Token);
        await _app.DisposeAsync();
    }
}
