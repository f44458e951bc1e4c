/*
 * Turns a PackageManifest into JSON bytes and back by way of ManifestDocument, whose nullable
 * members let Read meet absent values and refuse them itself. Read checks the lists and format
 * first, then names and release, then files, and assets last, because they are matched against the
 * file names collected before. Write does no checking.
 */
using System.Text.Json;

namespace Kesto.Assets;

/// <summary>Reads and writes the manifest file (UTF-8 JSON).</summary>
public static class ManifestFormat
{
    /// <summary>
    /// Write stamps this number and Read accepts no other, so raising it makes existing manifests
    /// unreadable.
    /// </summary>
    public const int CurrentFormat = 1;

    public static byte[] Write(PackageManifest manifest) =>
        JsonSerializer.SerializeToUtf8Bytes(
            new ManifestDocument(CurrentFormat, manifest.Package, manifest.Version, manifest.Release, [.. manifest.Files], [.. manifest.Assets]),
            ManifestJsonContext.Default.ManifestDocument);

    /// <summary>Reads a manifest, refusing one that names a file unsafely or contradicts itself.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid manifest.</exception>
    public static PackageManifest Read(ReadOnlySpan<byte> bytes)
    {
        ManifestDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(bytes, ManifestJsonContext.Default.ManifestDocument);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The manifest is not valid JSON: {e.Message}", e);
        }
        // The JSON text null parses without error and gives a null document.
        if (document is null || document.Files is null || document.Assets is null)
        {
            throw new InvalidDataException("The manifest lacks its files or its assets.");
        }
        if (document.Format != CurrentFormat)
        {
            throw new InvalidDataException($"The manifest format {document.Format} is not supported.");
        }
        PlainName.Require(document.Package, "Package name");
        PlainName.Require(document.Version, "Package version");
        if (document.Release < 0)
        {
            throw new InvalidDataException($"The release number {document.Release} is negative.");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in document.Files)
        {
            // A null list element arrives here as a null name; the file! below relies on Require
            // refusing it.
            PlainName.Require(file?.Name, "File name");
            // A SHA-256 is 32 bytes, hence 64 hex digits, in either case. Size 0 is allowed.
            if (file!.Size < 0 || file.Sha256 is not { Length: 64 } || !file.Sha256.All(char.IsAsciiHexDigit))
            {
                throw new InvalidDataException($"File \"{file.Name}\" has no valid size or SHA-256.");
            }
            if (!names.Add(file.Name))
            {
                throw new InvalidDataException($"File \"{file.Name}\" is listed twice.");
            }
        }
        var addresses = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in document.Assets)
        {
            if (string.IsNullOrEmpty(asset?.Address) || asset.File is null || !names.Contains(asset.File))
            {
                throw new InvalidDataException($"Asset \"{asset?.Address}\" names no file of the manifest.");
            }
            // An enum read from a JSON number, such as 7, need not be a defined member.
            if (!Enum.IsDefined(asset.Kind))
            {
                throw new InvalidDataException($"Asset \"{asset.Address}\" has an unknown kind.");
            }
            // Addresses must be unique, yet several of them may name the same file.
            if (!addresses.Add(asset.Address))
            {
                throw new InvalidDataException($"Address \"{asset.Address}\" is listed twice.");
            }
        }
        return new PackageManifest(document.Package!, document.Version!, document.Files, document.Assets, document.Release);
    }
}
