namespace Kesto.Assets;

/// <summary>A request of a package's current version from where its files come from.</summary>
public sealed class PackageVersionOperation : AssetOperation
{
    /// <summary>The version text; empty unless the request succeeded.</summary>
    public string PackageVersion { get; internal set; } = "";
}
