using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kesto.Assets;
using Newtonsoft.Json;

namespace Kesto.Player;

/// <summary>
/// Compiles and initialises, on a pool thread, the code that the start and the boot's first steps need (the settings'
/// and the launcher's JSON, the package manifest, hashing, signature checks with the PEM key), while the main thread
/// reads the command line, sets up the engine and loads the boot scene, so that those steps do not wait for it.
/// </summary>
internal static class StartupWarmup
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);

    private static void Run()
    {
        try
        {
            _ = JsonNode.Parse("""{"warm-up": ["text", 1, true]}""", documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            var config = JsonConvert.DeserializeObject<DrelBoot.ServerConfig>(JsonConvert.SerializeObject(new DrelBoot.ServerConfig()));
            _ = JsonConvert.SerializeObject(new Dictionary<string, string?> { ["v"] = config?.Channel });
            _ = JsonConvert.DeserializeObject<Dictionary<string, List<string>>>("""{"meta":[],"game":[]}""");
            var file = new PackageFile("warm-up", 0, 0, new string('0', 64));
            _ = ManifestFormat.Read(ManifestFormat.Write(new PackageManifest("warm-up", "v0", [file], [new PackageAsset("warm-up", AssetKind.Text, file.Name)])));
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            using var publicKey = ManifestSignature.ImportPublicKey(key.ExportSubjectPublicKeyInfoPem());
            var data = SHA256.HashData(new byte[64]);
            _ = publicKey.VerifyData(data, key.SignData(data, HashAlgorithmName.SHA256), HashAlgorithmName.SHA256);
        }
        catch (Exception e)
        {
            Log.Warning($"Start-up warm-up failed: {e.Message}");
        }
    }
}
