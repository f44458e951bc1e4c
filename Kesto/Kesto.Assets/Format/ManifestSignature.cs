using System.Security.Cryptography;

namespace Kesto.Assets;

/// <summary>ECDSA P-256 with SHA-256 over the manifest bytes; the signature file holds it as base64.</summary>
public static class ManifestSignature
{
    private const string PublicKeyLabel = "PUBLIC KEY";
    private const string P256 = "1.2.840.10045.3.1.7";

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

    /// <exception cref="ArgumentException">The text is not a P-256 public key in PEM form; the message says why.</exception>
    public static ECDsa ImportPublicKey(string publicKeyPem) =>
        TryImportPublicKey(publicKeyPem, out var problem) ?? throw new ArgumentException($"The manifest key is not an ECDSA P-256 public key in PEM form: {problem}");

    /// <summary>Why the text is not a key that <see cref="Verify"/> takes, or none when it is one.</summary>
    public static string? PublicKeyProblem(string publicKeyPem)
    {
        using var key = TryImportPublicKey(publicKeyPem, out var problem);
        return problem;
    }

    // One PEM block labelled as a public key, whose key is on P-256: a private key here would mean the signing
    // key has left the build machine, and a key on another curve would make every signature fail later.
    private static ECDsa? TryImportPublicKey(string text, out string? problem)
    {
        if (!PemEncoding.TryFind(text, out var pem))
        {
            problem = "it holds no PEM block.";
            return null;
        }
        var label = text[pem.Label];
        if (label != PublicKeyLabel)
        {
            problem = $"it holds a \"{label}\" block, not a \"{PublicKeyLabel}\".";
            return null;
        }
        if (PemEncoding.TryFind(text.AsSpan(pem.Location.End.Value), out _))
        {
            problem = "it holds more than one PEM block.";
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text[pem.Base64Data]), out _);
            var curve = key.ExportParameters(includePrivateParameters: false).Curve;
            if (curve.Oid?.Value == P256)
            {
                problem = null;
                return key;
            }
            problem = $"its curve is {curve.Oid?.FriendlyName ?? curve.Oid?.Value ?? "not a named one"}, not P-256.";
        }
        catch (CryptographicException)
        {
            problem = "it is not an ECDSA public key.";
        }
        catch
        {
            key.Dispose();
            throw;
        }
        key.Dispose();
        return null;
    }
}
