using System.Text;

namespace Kesto.Assets;

/// <summary>
/// A manifest is accepted only when it matches its hash file, its signature verifies (with a key) and it reads.
/// A refusal names the file and the check that failed, so an operator can tell a key mismatch from a broken upload.
/// </summary>
internal static class ManifestCheck
{
    public const long MaxManifestBytes = 64L << 20;
    public const long MaxSmallFileBytes = 4096;

    public static PackageManifest Accept(string package, string version, byte[] manifest, byte[] hash, byte[]? signature, string? publicKey)
    {
        var manifestName = PackageFileNames.Manifest(package, version);
        if (!ManifestHash.Matches(manifest, Text(hash)))
        {
            throw Refused(manifestName, "hash", $"it does not match its hash file {PackageFileNames.Hash(package, version)}.");
        }
        if (publicKey is not null)
        {
            var signatureName = PackageFileNames.Signature(package, version);
            if (signature is null) throw Refused(signatureName, "signature", "the manifest has no signature.");
            if (!ManifestSignature.Verify(manifest, Text(signature), publicKey))
            {
                throw Refused(signatureName, "signature", "the signature of the manifest does not verify with the manifest key.");
            }
        }
        PackageManifest read;
        try
        {
            read = ManifestFormat.Read(manifest);
        }
        catch (InvalidDataException e)
        {
            throw new PackageException($"{manifestName} failed the format check: {e.Message}", e);
        }
        if (read.Package != package || read.Version != version)
        {
            throw Refused(manifestName, "name", $"it is for {read.Package} {read.Version}.");
        }
        return read;
    }

    /// <summary>Without a key, remote manifests are refused before anything is fetched, unless unsigned ones are allowed.</summary>
    public static void RequireKeyOrOptOut(string package, string version, string? publicKey, bool acceptUnsigned)
    {
        if (publicKey is null && !acceptUnsigned)
        {
            throw Refused(PackageFileNames.Manifest(package, version), "signature", "no manifest key is set, so remote manifests are refused.");
        }
    }

    /// <summary>A release lower than the highest one accepted would roll the device back to older content.</summary>
    public static void RequireNoRollback(PackageManifest manifest, long? highestAccepted)
    {
        if (manifest.Release < highestAccepted)
        {
            throw Refused(
                PackageFileNames.Manifest(manifest.Package, manifest.Version),
                "release",
                $"release {manifest.Release} is lower than {highestAccepted}, the highest this device has accepted.");
        }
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

    private static PackageException Refused(string file, string check, string reason) => new($"{file} failed the {check} check: {reason}");
}
