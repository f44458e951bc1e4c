namespace Kesto.Assets;

/// <summary>One address of a package and the file that holds it.</summary>
public sealed record PackageAsset(string Address, AssetKind Kind, string File);
