namespace Kesto.Assets;

/// <summary>The update of a package's active manifest to a version.</summary>
public sealed class ManifestUpdateOperation : AssetOperation;
