using System.Security.Cryptography;

namespace Kesto.TestSupport;

/// <summary>The key the tests' packages are signed with; the package manager trusts it as the player's settings would.</summary>
public static class TestSigningKey
{
    public static ECDsa Private { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static string PublicPem { get; } = Private.ExportSubjectPublicKeyInfoPem();
}
