using Kesto.Assets;

namespace Kesto.PackageBuilding;

/// <summary>A built package: the folder it is in and its manifest.</summary>
public sealed record PackageBuildResult(string PackageFolder, PackageManifest Manifest, bool Signed);
