using System.Security.Cryptography;

namespace Kesto.Assets;

/// <summary>ECDSA P-256 with SHA-256 over the manifest bytes; the signature file holds it as base64.</summary>
public static class ManifestSignature
{
    public static string Sign(ReadOnlySpan<byte> manifest, ECDsa privateKey) =>
        Convert.ToBase64String(privateKey.SignData(manifest, HashAlgorithmName.SHA256));

    /// <summary>True when the signature text is a valid signature of the manifest by the key (PEM public key).</summary>
    public static bool Verify(ReadOnlySpan<byte> manifest, string? signatureText, string publicKeyPem)
    {
        if (string.IsNullOrWhiteSpace(signatureText)) return false;
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        using var key = ImportPublicKey(publicKeyPem);
        return key.VerifyData(manifest, signature, HashAlgorithmName.SHA256);
    }

    /// <exception cref="ArgumentException">The text is not a P-256 public key in PEM form.</exception>
    public static ECDsa ImportPublicKey(string publicKeyPem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
            if (key.KeySize != 256) throw new ArgumentException("The manifest key must be an ECDSA P-256 key.");
            return key;
        }
        catch (CryptographicException e)
        {
            key.Dispose();
            throw new ArgumentException("The manifest key is not a valid ECDSA public key in PEM form.", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
