using System.Security.Cryptography;

namespace Kesto.Assets;

/// <summary>The text of a manifest's hash file: SHA-256 of the manifest bytes, lower-case hex.</summary>
public static class ManifestHash
{
    public static string Compute(ReadOnlySpan<byte> manifest) => Convert.ToHexStringLower(SHA256.HashData(manifest));

    public static bool Matches(ReadOnlySpan<byte> manifest, string hashText) =>
        string.Equals(Compute(manifest), hashText.Trim(), StringComparison.OrdinalIgnoreCase);
}
