/*
 * Serves a package's files from the built-in set first and the cache second, and takes manifests
 * for other versions from the resource host. InitializeAsync has to run first, because it opens
 * the cache that manifest writes need and loads the built-in manifest. UpdateManifestAsync then
 * puts together a manifest, its hash and, with a key, its signature from cache and host, and
 * stores fetched parts only after they pass every check. MissingFiles compares such a manifest
 * with both local sources, and a downloader fills the gaps through Downloads, which shares this
 * store's cache, so files it admits there become readable here.
 */
namespace Kesto.Assets;

/// <summary>Host: the built-in files, then the cache, filled from the resource host.</summary>
internal sealed class HostStore : PackageStore
{
    private readonly BuiltinFiles _builtin;
    private readonly PackageCache _cache;
    private readonly RemoteFiles _remote;
    private readonly string? _publicKey;
    private readonly bool _acceptUnsigned;

    public HostStore(string package, HostParameters parameters)
        : base(package)
    {
        _publicKey = parameters.ManifestPublicKey;
        _acceptUnsigned = parameters.AcceptUnsignedManifests;
        ArgumentNullException.ThrowIfNull(parameters.CacheFileSystem.RemoteServices);
        _builtin = new BuiltinFiles(parameters.BuiltinFileSystem.Root, package, _publicKey);
        // Without a configured root, each package gets its own folder under the data path, named
        // after the package.
        _cache = new PackageCache(parameters.CacheFileSystem.Root ?? Path.Combine(DataPaths.Cache, package));
        _remote = new RemoteFiles(parameters.CacheFileSystem.RemoteServices);
        Downloads = new DownloadTarget(_remote.Services, _cache);
    }

    public override DownloadTarget Downloads { get; }

    public override async Task<PackageManifest?> InitializeAsync()
    {
        // Opening scans and deletes files on disk, so it runs on the thread pool. The callback is
        // called from within Open, once the manifest folder it lists exists.
        var deleted = await Task.Run(() => _cache.Open(HighestVerifiedCachedRelease));
        foreach (var name in deleted)
        {
            Log.Warning($"{Package}: cached file {name} failed verification and was deleted.");
        }
        return await _builtin.LoadAsync();
    }

    public override Task<string> RequestVersionAsync(bool appendTimeTicks, int timeoutSeconds, CancellationToken abort) =>
        _remote.RequestVersionAsync(Package, appendTimeTicks, timeoutSeconds, abort);

    public override async Task<PackageManifest> UpdateManifestAsync(string version, int timeoutSeconds, CancellationToken abort)
    {
        PlainName.Require(version, "Package version");
        // A built-in version returns before the key check and leaves the release floor alone, so
        // it needs neither network nor cache.
        if (_builtin.Manifest?.Version == version) return _builtin.Manifest;
        ManifestCheck.RequireKeyOrOptOut(Package, version, _publicKey, _acceptUnsigned);
        var manifestName = PackageFileNames.Manifest(Package, version);
        var hashName = PackageFileNames.Hash(Package, version);
        var signatureName = PackageFileNames.Signature(Package, version);
        var hash = _cache.ReadManifestFile(hashName);
        var manifest = _cache.ReadManifestFile(manifestName);
        var signature = _publicKey is null ? null : _cache.ReadManifestFile(signatureName);
        // These flags are taken before the fetches fill the variables; afterwards nothing would
        // tell a cached part from a new one that still has to be written.
        var fetchedHash = hash is null;
        var fetchedManifest = manifest is null;
        var fetchedSignature = _publicKey is not null && signature is null;
        // The fetches stay outside the try below, so a failed hash or manifest download leaves the
        // cached parts in place for the next attempt.
        hash ??= await _remote.FetchAsync(hashName, "", timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
        manifest ??= await _remote.FetchAsync(manifestName, "", timeoutSeconds, ManifestCheck.MaxManifestBytes, abort);
        if (fetchedSignature) signature = await FetchSignatureAsync(signatureName, timeoutSeconds, abort);
        PackageManifest accepted;
        try
        {
            accepted = ManifestCheck.Accept(Package, version, manifest, hash, signature, _publicKey);
            // Without a key the release number is anyone's to choose, so only a verified manifest raises the floor.
            var floor = _publicKey is null ? _cache.AcceptedRelease.Current() : _cache.AcceptedRelease.Raise(accepted.Release);
            // The comparison is strict: with a floor of 9, release 7 is refused and release 9
            // passes again. A null floor refuses nothing.
            ManifestCheck.RequireNoRollback(accepted, floor);
        }
        catch (PackageException)
        {
            // All three go, even those read from the cache, since a stale part kept here would be
            // reused and could fail every retry. The next call fetches a whole set.
            _cache.DeleteManifestFile(manifestName);
            _cache.DeleteManifestFile(hashName);
            _cache.DeleteManifestFile(signatureName);
            throw;
        }
        if (fetchedHash) _cache.WriteManifestFile(hashName, hash);
        if (fetchedManifest) _cache.WriteManifestFile(manifestName, manifest);
        // The signature can't be null here: with a key set, Accept throws when it is missing.
        if (fetchedSignature) _cache.WriteManifestFile(signatureName, signature!);
        return accepted;
    }

    /// <summary>
    /// Both lookups take the whole file entry, and the cache compares size, CRC-32 and SHA-256, so
    /// a cached file of the same name with other content counts as missing.
    /// </summary>
    public override IReadOnlyList<PackageFile> MissingFiles(PackageManifest manifest) =>
        [.. manifest.Files.Where(f => !_builtin.Has(f) && !_cache.Has(f))];

    public override Task<byte[]> ReadFileAsync(PackageFile file)
    {
        if (_builtin.Has(file)) return _builtin.ReadFileAsync(file);
        return _cache.Has(file)
            ? ReadCachedAsync(file)
            : throw new PackageException($"{file.Name} of {Package} is neither built in nor downloaded.");
    }

    private async Task<byte[]> ReadCachedAsync(PackageFile file)
    {
        try
        {
            // On a mismatch the cache deletes the file and its record before throwing, so
            // MissingFiles lists it again afterwards.
            return await _cache.ReadFileAsync(file);
        }
        catch (PackageException e)
        {
            Log.Warning($"{Package}: {e.Message}");
            throw;
        }
    }

    // The floor of a device whose floor file was lost: only manifests that pass every check with this key count.
    private long? HighestVerifiedCachedRelease()
    {
        if (_publicKey is null) return null;
        long? highest = null;
        foreach (var version in _cache.ManifestVersions(Package))
        {
            var manifest = _cache.ReadManifestFile(PackageFileNames.Manifest(Package, version));
            var hash = _cache.ReadManifestFile(PackageFileNames.Hash(Package, version));
            var signature = _cache.ReadManifestFile(PackageFileNames.Signature(Package, version));
            // An incomplete set can't be verified, so it is skipped.
            if (manifest is null || hash is null || signature is null) continue;
            try
            {
                var release = ManifestCheck.Accept(Package, version, manifest, hash, signature, _publicKey).Release;
                // Verified releases 4 and 9 beside an unverifiable 12 give 9; if none verifies,
                // the result stays null.
                if (release > (highest ?? long.MinValue)) highest = release;
            }
            catch (PackageException)
            {
                // A manifest that does not verify says nothing about what this device has accepted.
            }
        }
        return highest;
    }

    // A missing signature is refused by the check, like a wrong one.
    private async Task<byte[]?> FetchSignatureAsync(string name, int timeoutSeconds, CancellationToken abort)
    {
        try
        {
            return await _remote.FetchAsync(name, "", timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
        }
        catch (PackageException)
        {
            return null;
        }
    }
}
