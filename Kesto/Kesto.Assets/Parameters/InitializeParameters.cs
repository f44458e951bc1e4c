namespace Kesto.Assets;

/// <summary>How a package is initialised; one subclass per play mode.</summary>
public abstract class InitializeParameters
{
    public abstract PlayMode Mode { get; }

    /// <summary>
    /// The player's manifest key: an ECDSA P-256 public key in PEM form. With a key, only manifests whose
    /// signature file verifies with it are accepted. Without one, every remote manifest is refused unless
    /// <see cref="AcceptUnsignedManifests"/> is set, and built-in manifests, which come with the app, are used unsigned.
    /// </summary>
    public string? ManifestPublicKey { get; init; }

    /// <summary>
    /// A developer's explicit opt-out: without a key, remote manifests are then accepted unsigned, and the code
    /// they name runs unchecked. Ignored when a key is set.
    /// </summary>
    public bool AcceptUnsignedManifests { get; init; }
}
