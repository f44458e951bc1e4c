namespace Kesto.PackageBuilding;

/// <summary>A package cannot be built; the message says why in words for the person running the build.</summary>
public sealed class PackageBuildException(string message, Exception? inner = null) : Exception(message, inner);
