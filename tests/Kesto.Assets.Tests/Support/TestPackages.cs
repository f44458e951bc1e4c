using System.Security.Cryptography;
using Kesto.PackageBuilding;

namespace Kesto.Assets.Tests;

/// <summary>Builds real packages with the package builder, signed with a test key.</summary>
public static class TestPackages
{
    public const string Package = "DefaultPackage";
    public const string Platform = "Android";

    private static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicKey { get; } = Key.ExportSubjectPublicKeyInfoPem();

    /// <summary>Writes the content files (path under the content folder → bytes) and builds them into <paramref name="served"/>.</summary>
    public static PackageBuildResult Build(
        string work, string served, string version, IReadOnlyDictionary<string, byte[]> content, bool sign = true)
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
        return PackageBuilder.Build(new PackageBuildOptions(contentRoot, served, Platform, version, sign ? Key : null, Package));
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
