namespace Kesto.Assets;

/// <summary>The list of a package version's files and addresses.</summary>
public sealed class PackageManifest
{
    private readonly Dictionary<string, PackageFile> filesByName;
    private readonly Dictionary<string, PackageAsset> assetsByAddress;

    public PackageManifest(string package, string version, IReadOnlyList<PackageFile> files, IReadOnlyList<PackageAsset> assets)
    {
        Package = package;
        Version = version;
        Files = files;
        Assets = assets;
        filesByName = files.ToDictionary(f => f.Name, StringComparer.Ordinal);
        assetsByAddress = assets.ToDictionary(a => a.Address, StringComparer.Ordinal);
    }

    public string Package { get; }

    public string Version { get; }

    public IReadOnlyList<PackageFile> Files { get; }

    public IReadOnlyList<PackageAsset> Assets { get; }

    public PackageFile? FindFile(string name) => filesByName.GetValueOrDefault(name);

    public PackageAsset? FindAsset(string address) => assetsByAddress.GetValueOrDefault(address);
}
