namespace Kesto.Assets;

/// <summary>
/// Which remote manifests the package manager accepts: those signed with the key (an ECDSA P-256 public key in
/// PEM form), or, without a key and only by a developer's explicit opt-out, unsigned ones. The opt-out is ignored
/// when a key is set.
/// </summary>
public sealed record ManifestTrust(string? PublicKey, bool AcceptUnsigned)
{
    /// <summary>No key and no opt-out: every remote manifest is refused.</summary>
    public static ManifestTrust None { get; } = new(null, false);
}
