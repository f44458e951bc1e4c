using System.Security.Cryptography;

namespace Kesto.PackageBuilding;

/// <summary>What to build: a content folder into the folder a resource host serves for one platform.</summary>
/// <param name="ContentRoot">Folder whose files become the package's addresses.</param>
/// <param name="OutputRoot">Folder the host serves; the package goes into its platform subfolder.</param>
/// <param name="Platform">Platform folder name ("Android", ...); empty puts the package straight into <paramref name="OutputRoot"/>.</param>
/// <param name="Version">Package version; a plain name.</param>
/// <param name="SigningKey">Private ECDSA P-256 key that signs the manifest; none builds an unsigned package.</param>
/// <param name="PackageName">Package name.</param>
/// <param name="Release">
/// Release number, which must grow from build to build of a package: devices refuse a release lower than one they
/// have accepted. None takes the build time in UTC ticks.
/// </param>
public sealed record PackageBuildOptions(
    string ContentRoot,
    string OutputRoot,
    string Platform,
    string Version,
    ECDsa? SigningKey,
    string PackageName = "DefaultPackage",
    long? Release = null);
