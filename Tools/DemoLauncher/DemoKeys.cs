using System.Security.Cryptography;
using Kesto.PackageBuilding;

namespace Kesto.Demo;

/// <summary>The demo's signing key pair, kept in the user's home (outside the repository), made on first use.</summary>
public static class DemoKeys
{
    public static string PublicKeyPath => Path.ChangeExtension(SigningKeys.DefaultPrivateKeyPath, ".pub.pem");

    public static (ECDsa PrivateKey, string PublicKeyPem) LoadOrCreate()
    {
        if (!File.Exists(SigningKeys.DefaultPrivateKeyPath)) SigningKeys.Generate(SigningKeys.DefaultPrivateKeyPath, PublicKeyPath);
        var key = SigningKeys.LoadPrivateKey(SigningKeys.DefaultPrivateKeyPath);
        return (key, key.ExportSubjectPublicKeyInfoPem());
    }
}
