namespace Kesto.Assets;

/// <summary>Where a package's versions, manifests and files come from in one play mode.</summary>
internal abstract class PackageStore(string package)
{
    public string Package { get; } = package;

    /// <summary>Prepares the store; gives the manifest active from the start, if any.</summary>
    public abstract Task<PackageManifest?> InitializeAsync();

    public abstract Task<string> RequestVersionAsync(bool appendTimeTicks, int timeoutSeconds, CancellationToken abort);

    /// <summary>The verified manifest of a version.</summary>
    public abstract Task<PackageManifest> UpdateManifestAsync(string version, int timeoutSeconds, CancellationToken abort);

    /// <summary>The files of the manifest the device lacks.</summary>
    public virtual IReadOnlyList<PackageFile> MissingFiles(PackageManifest manifest) => [];

    /// <summary>Where downloads go and come from; none when this store downloads nothing.</summary>
    public virtual DownloadTarget? Downloads => null;

    public abstract Task<byte[]> ReadFileAsync(PackageFile file);

    public static PackageStore Create(string package, InitializeParameters parameters) => parameters switch
    {
        EditorSimulateParameters simulate => new SimulatedStore(package, simulate.ContentRoot),
        OfflineParameters offline => new OfflineStore(package, new BuiltinFiles(offline.BuiltinFileSystem.Root, package, parameters.ManifestPublicKey)),
        HostParameters host => new HostStore(package, host),
        WebParameters web => new WebStore(package, web),
        _ => throw new ArgumentException($"Unknown parameters {parameters.GetType().Name}.", nameof(parameters)),
    };
}
