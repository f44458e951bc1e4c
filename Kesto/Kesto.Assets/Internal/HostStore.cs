namespace Kesto.Assets;

/// <summary>Host: the built-in files, then the cache, filled from the resource host.</summary>
internal sealed class HostStore : PackageStore
{
    private readonly BuiltinFiles builtin;
    private readonly PackageCache cache;
    private readonly RemoteFiles remote;
    private readonly string? publicKey;
    private readonly bool acceptUnsigned;

    public HostStore(string package, HostParameters parameters)
        : base(package)
    {
        publicKey = parameters.ManifestPublicKey;
        acceptUnsigned = parameters.AcceptUnsignedManifests;
        ArgumentNullException.ThrowIfNull(parameters.CacheFileSystem.RemoteServices);
        builtin = new BuiltinFiles(parameters.BuiltinFileSystem.Root, package, publicKey);
        cache = new PackageCache(parameters.CacheFileSystem.Root ?? Path.Combine(DataPaths.Cache, package));
        remote = new RemoteFiles(parameters.CacheFileSystem.RemoteServices);
        Downloads = new DownloadTarget(remote.Services, cache);
    }

    public override DownloadTarget Downloads { get; }

    public override async Task<PackageManifest?> InitializeAsync()
    {
        var deleted = await Task.Run(cache.Open);
        foreach (var name in deleted)
        {
            Log.Warning($"{Package}: cached file {name} failed verification and was deleted.");
        }
        return await builtin.LoadAsync();
    }

    public override Task<string> RequestVersionAsync(bool appendTimeTicks, int timeoutSeconds, CancellationToken abort) =>
        remote.RequestVersionAsync(Package, appendTimeTicks, timeoutSeconds, abort);

    public override async Task<PackageManifest> UpdateManifestAsync(string version, int timeoutSeconds, CancellationToken abort)
    {
        PlainName.Require(version, "Package version");
        if (builtin.Manifest?.Version == version)
        {
            return builtin.Manifest;
        }
        ManifestCheck.RequireKeyOrOptOut(Package, version, publicKey, acceptUnsigned);
        var manifestName = PackageFileNames.Manifest(Package, version);
        var hashName = PackageFileNames.Hash(Package, version);
        var signatureName = PackageFileNames.Signature(Package, version);
        var hash = cache.ReadManifestFile(hashName);
        var manifest = cache.ReadManifestFile(manifestName);
        var signature = publicKey is null ? null : cache.ReadManifestFile(signatureName);
        var fetchedHash = hash is null;
        var fetchedManifest = manifest is null;
        var fetchedSignature = publicKey is not null && signature is null;
        hash ??= await remote.FetchAsync(hashName, "", timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
        manifest ??= await remote.FetchAsync(manifestName, "", timeoutSeconds, ManifestCheck.MaxManifestBytes, abort);
        if (fetchedSignature)
        {
            signature = await FetchSignatureAsync(signatureName, timeoutSeconds, abort);
        }
        PackageManifest accepted;
        try
        {
            accepted = ManifestCheck.Accept(Package, version, manifest, hash, signature, publicKey);
            ManifestCheck.RequireNoRollback(accepted, cache.AcceptedRelease.Highest);
        }
        catch (PackageException)
        {
            cache.DeleteManifestFile(manifestName);
            cache.DeleteManifestFile(hashName);
            cache.DeleteManifestFile(signatureName);
            throw;
        }
        cache.AcceptedRelease.Raise(accepted.Release);
        if (fetchedHash)
        {
            cache.WriteManifestFile(hashName, hash);
        }
        if (fetchedManifest)
        {
            cache.WriteManifestFile(manifestName, manifest);
        }
        if (fetchedSignature)
        {
            cache.WriteManifestFile(signatureName, signature!);
        }
        return accepted;
    }

    public override IReadOnlyList<PackageFile> MissingFiles(PackageManifest manifest) =>
        [.. manifest.Files.Where(f => !builtin.Has(f) && !cache.Has(f))];

    public override Task<byte[]> ReadFileAsync(PackageFile file)
    {
        if (builtin.Has(file))
        {
            return builtin.ReadFileAsync(file);
        }
        return cache.Has(file)
            ? ReadCachedAsync(file)
            : throw new PackageException($"{file.Name} of {Package} is neither built in nor downloaded.");
    }

    private async Task<byte[]> ReadCachedAsync(PackageFile file)
    {
        try
        {
            return await cache.ReadFileAsync(file);
        }
        catch (PackageException e)
        {
            Log.Warning($"{Package}: {e.Message}");
            throw;
        }
    }

    // A missing signature is refused by the check, like a wrong one.
    private async Task<byte[]?> FetchSignatureAsync(string name, int timeoutSeconds, CancellationToken abort)
    {
        try
        {
            return await remote.FetchAsync(name, "", timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
        }
        catch (PackageException)
        {
            return null;
        }
    }
}
