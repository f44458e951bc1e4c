namespace Kesto.Assets;

/// <summary>The manifest file's JSON object.</summary>
/// <remarks>The release number came after the first stores: they skip it, and a manifest without it reads as release 0.</remarks>
internal sealed record ManifestDocument(int Format, string? Package, string? Version, long Release, List<PackageFile>? Files, List<PackageAsset>? Assets);
