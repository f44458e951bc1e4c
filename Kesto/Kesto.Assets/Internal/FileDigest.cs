namespace Kesto.Assets;

/// <summary>Size and hashes of bytes as they arrived.</summary>
internal readonly record struct FileDigest(long Size, uint Crc32, string Sha256)
{
    public static FileDigest Of(ReadOnlySpan<byte> bytes) =>
        new(bytes.Length, System.IO.Hashing.Crc32.HashToUInt32(bytes), Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));

    /// <summary>Why the bytes are not the manifest's file, or null when they are.</summary>
    public string? Mismatch(PackageFile expected)
    {
        if (Size != expected.Size)
        {
            return $"{expected.Name} has {Size} bytes, the manifest gives {expected.Size}.";
        }
        if (Crc32 != expected.Crc32)
        {
            return $"{expected.Name} has CRC-32 {Crc32:x8}, the manifest gives {expected.Crc32:x8}.";
        }
        return string.Equals(Sha256, expected.Sha256, StringComparison.OrdinalIgnoreCase)
            ? null
            : $"{expected.Name} has SHA-256 {Sha256}, the manifest gives {expected.Sha256}.";
    }
}
