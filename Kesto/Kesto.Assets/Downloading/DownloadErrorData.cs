namespace Kesto.Assets;

/// <summary>The failure of a download: the first file that failed and why.</summary>
public sealed record DownloadErrorData(string PackageName, string FileName, string ErrorInfo);
