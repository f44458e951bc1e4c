using Kesto.PackageBuilding;
using Kesto.TestSupport;

namespace Kesto.Assets.Tests;

/// <summary>Builds real packages with the package builder, signed with a test key.</summary>
public static class TestPackages
{
    public const string Package = "DefaultPackage";
    public const string Platform = "Android";

    /// <summary>Writes the content files (path under the content folder → bytes) and builds them into <paramref name="served"/>.</summary>
    public static PackageBuildResult Build(
        string work, string served, string version, IReadOnlyDictionary<string, byte[]> content, bool sign = true, long? release = null)
    {
        var contentRoot = Path.Combine(work, "content-" + version);
        if (Directory.Exists(contentRoot))
        {
            Directory.Delete(contentRoot, recursive: true);
        }
        foreach (var (path, bytes) in content)
        {
            var full = Path.Combine(contentRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        return PackageBuilder.Build(new PackageBuildOptions(contentRoot, served, Platform, version, sign ? TestSigningKey.Private : null, Package, release));
    }

    /// <summary>Puts a manifest of one's own making into a built package folder, with its hash file and the test key's signature.</summary>
    public static void Replace(string packageFolder, PackageManifest manifest) =>
        Replace(packageFolder, manifest.Version, ManifestFormat.Write(manifest));

    public static void Replace(string packageFolder, string version, byte[] manifest)
    {
        File.WriteAllBytes(Path.Combine(packageFolder, PackageFileNames.Manifest(Package, version)), manifest);
        File.WriteAllText(Path.Combine(packageFolder, PackageFileNames.Hash(Package, version)), ManifestHash.Compute(manifest));
        File.WriteAllText(Path.Combine(packageFolder, PackageFileNames.Signature(Package, version)), ManifestSignature.Sign(manifest, TestSigningKey.Private));
    }

    public static string PathOf(PackageBuildResult build, string address) =>
        Path.Combine(build.PackageFolder, build.Manifest.FindAsset(address)!.File);

    public static byte[] Bytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
