namespace Kesto.Assets;

/// <summary>The end of a download and whether every file arrived.</summary>
public sealed record DownloaderFinishData(string PackageName, bool Succeed);
