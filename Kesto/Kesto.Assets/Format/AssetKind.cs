namespace Kesto.Assets;

/// <summary>What an address of a package holds.</summary>
public enum AssetKind
{
    /// <summary>A text asset: its text and its bytes.</summary>
    Text,

    /// <summary>A scene file, loaded through the scene loader.</summary>
    Scene,
}
