/*
 * Serves a package from the files built into the app alone, keeping the base class's empty list of
 * missing files and null download target. InitializeAsync has to succeed first, because the
 * version methods read builtin.Manifest without a null check.
 */
namespace Kesto.Assets;

/// <summary>Offline: the built-in files only, at their one version.</summary>
internal sealed class OfflineStore(string package, BuiltinFiles builtin) : PackageStore(package)
{
    public override async Task<PackageManifest?> InitializeAsync() =>
        await builtin.LoadAsync() ?? throw new PackageException($"The app carries no built-in files of {Package}.");

    public override Task<string> RequestVersionAsync(bool appendTimeTicks, int timeoutSeconds, CancellationToken abort) =>
        Task.FromResult(builtin.Manifest!.Version);

    /// <summary>
    /// Not async, so a wrong version throws at the call itself, not through the returned task.
    /// </summary>
    public override Task<PackageManifest> UpdateManifestAsync(string version, int timeoutSeconds, CancellationToken abort) =>
        version == builtin.Manifest!.Version
            ? Task.FromResult(builtin.Manifest)
            : throw new PackageException($"Offline, {Package} has only its built-in version {builtin.Manifest.Version}.");

    public override Task<byte[]> ReadFileAsync(PackageFile file) =>
        builtin.Has(file) ? builtin.ReadFileAsync(file) : throw new PackageException($"{file.Name} is not built into the app.");
}
