using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kesto.Servers;

namespace Kesto.Demo;

/// <summary>
/// The world outside the app, on loopback: the signed demo package on the stand-in resource host, the
/// configuration and game API stand-ins, and the player's packaged "address.dat" and settings pointing at them.
/// </summary>
public sealed class DemoEnvironment : IAsyncDisposable
{
    /// <summary>The session token that the demo hall stores for the local games.</summary>
    public const string HallSessionToken = "demo-hall-session";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private DemoEnvironment(StandInServer? server, string publicKeyPem, string packageRoot)
    {
        Server = server;
        PublicKeyPem = publicKeyPem;
        PackageRoot = packageRoot;
    }

    /// <summary>None when the servers were asked to stay down.</summary>
    public StandInServer? Server { get; }

    public string PublicKeyPem { get; }

    /// <summary>The folder the resource host serves (the package is in its "Android" subfolder).</summary>
    public string PackageRoot { get; }

    /// <summary>Builds the package and starts the servers; with <paramref name="serversDown"/> the endpoints lead nowhere.</summary>
    public static async Task<DemoEnvironment> StartAsync(DemoPaths paths, bool serversDown = false, Action<string>? progress = null,
        string? playerFolder = null)
    {
        playerFolder ??= paths.PlayerFolder;
        var packageRoot = Path.Combine(paths.WorkFolder, "host");
        var (key, publicKey) = DemoKeys.LoadOrCreate();
        using (key) DemoPackage.Build(paths, packageRoot, key, progress);

        var networkFile = Path.Combine(playerFolder, "network.settings.json");
        var network = ReadObject(networkFile);
        StandInServer? server = null;
        if (!serversDown)
        {
            List<string> tokens = [.. network["Tokens"]?.AsArray().Select(t => t!.GetValue<string>()) ?? [], HallSessionToken];
            server = await StandInServer.StartAsync(new StandInOptions { ResourceRoot = packageRoot, Tokens = tokens });
        }
        var unreachable = $"http://127.0.0.1:{FreePort()}";
        var defaultServer = server?.ConfigUrl() ?? unreachable + "/config/default";
        var standbyServer = server?.StandbyUrl ?? unreachable + "/standby";
        WritePackagedAddress(playerFolder, defaultServer, standbyServer);

        var settingsFile = Path.Combine(playerFolder, "settings.json");
        var settings = ReadObject(settingsFile);
        settings["manifestPublicKey"] = publicKey;
        File.WriteAllText(settingsFile, settings.ToJsonString(Indented));
        network["BaseUrl"] = server?.GameApiUrl ?? unreachable + "/gameapi/";
        File.WriteAllText(networkFile, network.ToJsonString(Indented));
        progress?.Invoke(server is null ? $"Servers down: the app is pointed at {unreachable}" : $"Stand-in servers on {server.BaseUrl}");
        return new DemoEnvironment(server, publicKey, packageRoot);
    }

    /// <summary>The packaged file through which the app finds its configuration endpoints.</summary>
    private static void WritePackagedAddress(string playerFolder, string defaultServer, string standbyServer)
    {
        var folder = Directory.CreateDirectory(Path.Combine(playerFolder, "PackagedAssets")).FullName;
        var address = new JsonObject { ["DefaultServer"] = defaultServer, ["StandbyServer"] = standbyServer };
        File.WriteAllText(Path.Combine(folder, "address.dat"), address.ToJsonString());
    }

    private static JsonObject ReadObject(string path) =>
        File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? [] : [];

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (Server is not null) await Server.DisposeAsync();
    }
}
