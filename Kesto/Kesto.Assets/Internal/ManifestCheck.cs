using System.Text;

namespace Kesto.Assets;

/// <summary>A manifest is accepted only when it matches its hash file, its signature verifies (with a key) and it reads.</summary>
internal static class ManifestCheck
{
    public const long MaxManifestBytes = 64L << 20;
    public const long MaxSmallFileBytes = 4096;

    public static PackageManifest Accept(string package, string version, byte[] manifest, byte[] hash, byte[]? signature, string? publicKey)
    {
        var label = $"{package} {version}";
        if (!ManifestHash.Matches(manifest, Text(hash)))
        {
            throw new PackageException($"The manifest of {label} does not match its hash file.");
        }
        if (publicKey is not null)
        {
            if (signature is null)
            {
                throw new PackageException($"The manifest of {label} has no signature.");
            }
            if (!ManifestSignature.Verify(manifest, Text(signature), publicKey))
            {
                throw new PackageException($"The signature of the manifest of {label} does not verify.");
            }
        }
        PackageManifest read;
        try
        {
            read = ManifestFormat.Read(manifest);
        }
        catch (InvalidDataException e)
        {
            throw new PackageException($"The manifest of {label} is refused: {e.Message}", e);
        }
        if (read.Package != package || read.Version != version)
        {
            throw new PackageException($"The manifest of {label} is for {read.Package} {read.Version}.");
        }
        return read;
    }

    /// <summary>The version named by a version file's bytes.</summary>
    public static string Version(string package, byte[] bytes)
    {
        var version = Text(bytes);
        if (version.Length == 0)
        {
            throw new PackageException($"The version file of {package} is empty.");
        }
        return PlainName.IsValid(version)
            ? version
            : throw new PackageException($"The version file of {package} names \"{version}\", which is not a plain name.");
    }

    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes).Trim().Trim('\uFEFF').Trim();
}
