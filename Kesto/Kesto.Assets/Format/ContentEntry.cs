namespace Kesto.Assets;

/// <summary>One file of a content folder with the address it gets.</summary>
public sealed record ContentEntry(string Address, AssetKind Kind, string Path);
