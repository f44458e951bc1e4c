namespace Kesto.Assets;

/// <summary>The initialisation of a package in one play mode.</summary>
public sealed class InitializeOperation : AssetOperation;
