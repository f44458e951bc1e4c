using System.Security.Cryptography;
using Kesto.PackageBuilding;

namespace Kesto.Demo;

/// <summary>Builds and signs the demo resource package from the business content and the compiled modules.</summary>
public static class DemoPackage
{
    public const string ModuleFolder = "Assets/DrelAssets/Assemblies/Android";

    /// <summary>
    /// Builds into <paramref name="outputRoot"/>. The version is a hash of the content, so an unchanged demo
    /// gives the same version and a warm cache downloads nothing.
    /// </summary>
    public static PackageBuildResult Build(DemoPaths paths, string outputRoot, ECDsa signingKey, Action<string>? progress = null)
    {
        var staging = Path.Combine(paths.WorkFolder, "staging");
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        CopyTree(paths.BusinessContent, staging);
        var modules = Directory.CreateDirectory(Path.Combine(staging, ModuleFolder)).FullName;
        foreach (var module in paths.BusinessModules)
        {
            if (!File.Exists(module)) throw new FileNotFoundException($"Build the demo first: {module} is missing.", module);
            File.Copy(module, Path.Combine(modules, Path.GetFileName(module)));
        }
        return PackageBuilder.Build(new PackageBuildOptions(staging, outputRoot, "Android", ContentVersion(staging), signingKey), progress);
    }

    private static string ContentVersion(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/')));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return "v" + Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
