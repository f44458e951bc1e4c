using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kesto.Assets;
using Newtonsoft.Json;

namespace Kesto.Player;

/// <summary>
/// Compiles and initialises, side by side on other threads, the code that the start and the boot's first steps need
/// (the console, the JSON of the settings, the preferences and the launcher's records, the HTTP client, the package
/// manifest, signature checks with the PEM key, file hashes and code module images), while the main thread reads the
/// command line, sets up the engine and loads the boot scene, so that those steps do not wait for it.
/// </summary>
internal static class StartupWarmup
{
    private static readonly byte[] WarmUpManifest = """
        {"format": 1, "package": "warm-up", "version": "v0", "release": 1,
         "files": [{"name": "f", "size": 0, "crc32": 0, "sha256": "0000000000000000000000000000000000000000000000000000000000000000"}],
         "assets": [{"address": "a", "kind": "text", "file": "f"}]}
        """u8.ToArray();

    /// <summary>
    /// Costs the main thread one thread start: that thread starts the thread pool itself, hands it the other pieces,
    /// warms the console and the settings' reader, which the main thread needs first, then loads the app's assemblies.
    /// </summary>
    public static void Start() => new Thread(Run) { IsBackground = true, Name = "Start-up warm-up" }.Start();

    private static void Run()
    {
        Queue(WarmLauncherJson);
        Queue(() => WebCall.WarmUpAsync().GetAwaiter().GetResult());
        Queue(WarmPackageChecks);
        Guard(WarmConsoleAndSettings);
        Guard(LoadAppAssemblies);
    }

    private static void Queue(Action warm) => ThreadPool.UnsafeQueueUserWorkItem(Guard, warm, preferLocal: false);

    private static void Guard(Action warm)
    {
        try
        {
            warm();
        }
        catch (Exception e)
        {
            Log.Warning($"Start-up warm-up failed: {e.Message}");
        }
    }

    // The settings and the preferences are read and written as JSON nodes.
    private static void WarmConsoleAndSettings()
    {
        _ = Console.Out;
        var node = JsonNode.Parse("""{"warm-up": ["text", 1, true]}""", documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        using var writer = new Utf8JsonWriter(Stream.Null);
        new JsonObject { ["strings"] = new JsonObject { ["warm-up"] = node!["warm-up"]![0]!.GetValue<string>() }, ["ints"] = new JsonObject() }.WriteTo(writer);
    }

    // The assemblies whose components the scenes name, and the emulated Android side that the set-up starts: with
    // them loaded, the set-up and finding a scene's component types by name load nothing on the main thread.
    private static void LoadAppAssemblies()
    {
        _ = PlayerRuntime.SceneModules;
        _ = typeof(Kesto.Android.AndroidRuntime).Assembly;
    }

    // The records that the boot logs, sends and reads, each once each way.
    private static void WarmLauncherJson()
    {
        _ = JsonConvert.SerializeObject(new DrelBoot.NativeParameters());
        var address = JsonConvert.DeserializeObject<Dictionary<string, string>>("""{"DefaultServer":"","StandbyServer":""}""");
        _ = JsonConvert.SerializeObject(address);
        var config = JsonConvert.DeserializeObject<DrelBoot.ServerConfig>(JsonConvert.SerializeObject(new DrelBoot.ServerConfig()));
        _ = JsonConvert.SerializeObject(config);
        _ = JsonConvert.DeserializeObject<Dictionary<string, List<string>>>("""{"meta":[],"game":[]}""");
    }

    // The manifest check, then what every file read from the package goes through: an asynchronous read, its
    // CRC-32 and SHA-256, and for a code module the reading of its image's metadata.
    private static void WarmPackageChecks()
    {
        _ = ManifestFormat.Read(WarmUpManifest);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var publicKey = ManifestSignature.ImportPublicKey(key.ExportSubjectPublicKeyInfoPem());
        var data = SHA256.HashData(new byte[64]);
        _ = publicKey.VerifyData(data, key.SignData(data, HashAlgorithmName.SHA256), HashAlgorithmName.SHA256);
        var module = File.ReadAllBytesAsync(typeof(Kesto.Modules.CodeModules).Assembly.Location).GetAwaiter().GetResult();
        _ = System.IO.Hashing.Crc32.HashToUInt32(module);
        _ = Convert.ToHexStringLower(SHA256.HashData(module));
        using var image = new PEReader(new MemoryStream(module, writable: false), PEStreamOptions.PrefetchEntireImage);
        var metadata = image.GetMetadataReader();
        _ = metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
    }
}
