/*
 * Serves a package from the folder that ships with the app, without writing to it. LoadAsync comes
 * first: it reads the version file, then the manifest that version names, and keeps it in Manifest
 * once ManifestCheck accepts it. Has consults that manifest, so it is false for every file until
 * then.
 */
namespace Kesto.Assets;

/// <summary>Package files built into the app, laid out as one platform folder of the resource host; used as they are.</summary>
internal sealed class BuiltinFiles(string root, string package, string? publicKey)
{
    public PackageManifest? Manifest { get; private set; }

    /// <summary>Reads the built-in manifest; none when the app carries no files of the package.</summary>
    public async Task<PackageManifest?> LoadAsync()
    {
        var versionFile = Path.Combine(root, PackageFileNames.Version(package));
        // The version file decides whether the package is built in: without it the result is null,
        // but once it exists a missing manifest or hash throws.
        if (!File.Exists(versionFile)) return null;
        var version = ManifestCheck.Version(package, await File.ReadAllBytesAsync(versionFile));
        var manifest = await ReadAsync(PackageFileNames.Manifest(package, version));
        var hash = await ReadAsync(PackageFileNames.Hash(package, version));
        var signaturePath = Path.Combine(root, PackageFileNames.Signature(package, version));
        // A missing signature goes on as null; Accept refuses that only when publicKey is set.
        var signature = File.Exists(signaturePath) ? await File.ReadAllBytesAsync(signaturePath) : null;
        Manifest = ManifestCheck.Accept(package, version, manifest, hash, signature, publicKey);
        return Manifest;
    }

    /// <summary>
    /// Another manifest may use the same name for other content, so size and CRC-32 must match too.
    /// </summary>
    public bool Has(PackageFile file) =>
        Manifest?.FindFile(file.Name) is { } own && own.Size == file.Size && own.Crc32 == file.Crc32
        && File.Exists(PathOf(file.Name));

    public async Task<byte[]> ReadFileAsync(PackageFile file)
    {
        var bytes = await File.ReadAllBytesAsync(PathOf(file.Name));
        return bytes.Length == file.Size
            ? bytes
            : throw new PackageException($"Built-in file {file.Name} has {bytes.Length} bytes, the manifest gives {file.Size}.");
    }

    private string PathOf(string name) => Path.Combine(root, PlainName.Require(name, "File name"));

    private async Task<byte[]> ReadAsync(string name)
    {
        var path = PathOf(name);
        return File.Exists(path)
            ? await File.ReadAllBytesAsync(path)
            : throw new PackageException($"Built-in file {name} of {package} is missing.");
    }
}
