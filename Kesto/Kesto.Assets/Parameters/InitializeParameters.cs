namespace Kesto.Assets;

/// <summary>How a package is initialised; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    public abstract PlayMode Mode { get; }

    /// <summary>
    /// The player's manifest key: an ECDSA P-256 public key in PEM form. With a key, only manifests whose
    /// signature file verifies with it are accepted; without one, signatures are not looked at.
    /// </summary>
    public string? ManifestPublicKey { get; init; }
}
