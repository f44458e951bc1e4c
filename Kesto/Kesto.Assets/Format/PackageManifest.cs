namespace Kesto.Assets;

/// <summary>The list of a package version's files and addresses, with the release number of its build.</summary>
public sealed class PackageManifest
{
    private readonly Dictionary<string, PackageFile> _filesByName;
    private readonly Dictionary<string, PackageAsset> _assetsByAddress;

    public PackageManifest(string package, string version, IReadOnlyList<PackageFile> files, IReadOnlyList<PackageAsset> assets, long release = 0)
    {
        Package = package;
        Version = version;
        Release = release;
        Files = files;
        Assets = assets;
        _filesByName = files.ToDictionary(f => f.Name, StringComparer.Ordinal);
        _assetsByAddress = assets.ToDictionary(a => a.Address, StringComparer.Ordinal);
    }

    public string Package { get; }

    public string Version { get; }

    /// <summary>
    /// Grows with every build of the package, whatever its version is called; a device refuses a manifest whose
    /// release is lower than one it has accepted. Manifests of older builders carry none and read as 0.
    /// </summary>
    public long Release { get; }

    public IReadOnlyList<PackageFile> Files { get; }

    public IReadOnlyList<PackageAsset> Assets { get; }

    public PackageFile? FindFile(string name) => _filesByName.GetValueOrDefault(name);

    public PackageAsset? FindAsset(string address) => _assetsByAddress.GetValueOrDefault(address);
}
