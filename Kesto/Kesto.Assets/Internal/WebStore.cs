/*
 * Fetches a package's version, manifest and files over HTTP from one root URL and keeps none of
 * them on disk. InitializeAsync checks the URL and creates _remote, which the other methods use
 * without a null check, so it comes first. It returns no manifest; one comes only from
 * UpdateManifestAsync, after ManifestCheck.Accept.
 */
namespace Kesto.Assets;

/// <summary>Web: everything from the web server of the web build, verified as it arrives; nothing is cached.</summary>
internal sealed class WebStore(string package, WebParameters parameters) : PackageStore(package)
{
    private const int FileTimeoutSeconds = 60;

    private readonly string? _rootUrl = parameters.WebServerFileSystem.RootUrl;
    private readonly string? _publicKey = parameters.ManifestPublicKey;

    private RemoteFiles? _remote;

    public override Task<PackageManifest?> InitializeAsync()
    {
        if (string.IsNullOrWhiteSpace(_rootUrl))
        {
            throw new PackageException("The web server file system has no root URL.");
        }
        _remote = new RemoteFiles(new FolderServices(_rootUrl));
        return Task.FromResult<PackageManifest?>(null);
    }

    public override Task<string> RequestVersionAsync(bool appendTimeTicks, int timeoutSeconds, CancellationToken abort) =>
        _remote!.RequestVersionAsync(Package, appendTimeTicks, timeoutSeconds, abort);

    public override async Task<PackageManifest> UpdateManifestAsync(string version, int timeoutSeconds, CancellationToken abort)
    {
        // The version becomes part of the file names requested below, so it is checked before any
        // name is built.
        PlainName.Require(version, "Package version");
        ManifestCheck.RequireKeyOrOptOut(Package, version, _publicKey, parameters.AcceptUnsignedManifests);
        // Each fetch gets the full time-out, not a share of it, so the whole update can outlast
        // timeoutSeconds.
        var hash = await _remote!.FetchAsync(PackageFileNames.Hash(Package, version), "", timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
        var manifest = await _remote.FetchAsync(PackageFileNames.Manifest(Package, version), "", timeoutSeconds, ManifestCheck.MaxManifestBytes, abort);
        byte[]? signature = null;
        if (_publicKey is not null)
        {
            try
            {
                signature = await _remote.FetchAsync(PackageFileNames.Signature(Package, version), "", timeoutSeconds, ManifestCheck.MaxSmallFileBytes, abort);
            }
            catch (PackageException)
            {
                // Refused by the check below, like a wrong signature.
            }
        }
        return ManifestCheck.Accept(Package, version, manifest, hash, signature, _publicKey);
    }

    public override async Task<byte[]> ReadFileAsync(PackageFile file)
    {
        // The size in the manifest is passed as the length limit, and the digest is compared
        // before the bytes reach the caller.
        var bytes = await _remote!.FetchAsync(file.Name, "", FileTimeoutSeconds, file.Size, CancellationToken.None);
        return FileDigest.Of(bytes).Mismatch(file) is { } mismatch ? throw new PackageException(mismatch) : bytes;
    }

    private sealed class FolderServices(string root) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => $"{root.TrimEnd('/')}/{fileName}";

        /// <summary>
        /// Equal to the main URL, which makes the retry filter in RemoteFiles.FetchAsync false, so
        /// a failed request is not sent twice.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => GetRemoteMainURL(fileName);
    }
}
