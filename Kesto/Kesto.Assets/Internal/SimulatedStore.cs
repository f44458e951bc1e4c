/*
 * Presents a content folder as a package with one fixed version and a manifest that exists only in
 * memory. InitializeAsync scans the folder, builds that manifest and fills _paths, which maps its
 * generated file names to real paths. ReadFileAsync resolves names through that map, so it works
 * only after initialisation and with this manifest's files.
 */
namespace Kesto.Assets;

/// <summary>Editor simulation: the content folder read in place, one version, nothing to download.</summary>
internal sealed class SimulatedStore(string package, string contentRoot) : PackageStore(package)
{
    public const string SimulatedVersion = "Simulate";

    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    private PackageManifest? _manifest;

    public override Task<PackageManifest?> InitializeAsync()
    {
        IReadOnlyList<ContentEntry> entries;
        try
        {
            entries = ContentFolder.Scan(contentRoot);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or InvalidDataException)
        {
            // Rewrapped because PackageException.Describe shows this type's message alone, while
            // other exceptions get their type name in front.
            throw new PackageException(e.Message, e);
        }
        var files = new List<PackageFile>(entries.Count);
        var assets = new List<PackageAsset>(entries.Count);
        foreach (var entry in entries)
        {
            // The name is the count of files added so far: the first entry becomes "0", the third
            // "2".
            var name = $"{files.Count}";
            _paths[name] = entry.Path;
            files.Add(new PackageFile(name, new FileInfo(entry.Path).Length, 0, ""));
            assets.Add(new PackageAsset(entry.Address, entry.Kind, name));
        }
        _manifest = new PackageManifest(Package, SimulatedVersion, files, assets);
        return Task.FromResult<PackageManifest?>(_manifest);
    }

    public override Task<string> RequestVersionAsync(bool appendTimeTicks, int timeoutSeconds, CancellationToken abort) =>
        Task.FromResult(SimulatedVersion);

    /// <summary>
    /// Before initialisation _manifest is null, so even the right version is refused.
    /// </summary>
    public override Task<PackageManifest> UpdateManifestAsync(string version, int timeoutSeconds, CancellationToken abort) =>
        version == SimulatedVersion && _manifest is not null
            ? Task.FromResult(_manifest)
            : throw new PackageException($"The simulated package {Package} has only the version {SimulatedVersion}.");

    public override Task<byte[]> ReadFileAsync(PackageFile file) => File.ReadAllBytesAsync(_paths[file.Name]);
}
