namespace Kesto.Assets;

/// <summary>Progress of a download: files and bytes so far and the downloaded share from 0 to 1.</summary>
public sealed record DownloadUpdateData(
    string PackageName,
    float Progress,
    int TotalDownloadCount,
    int CurrentDownloadCount,
    long TotalDownloadBytes,
    long CurrentDownloadBytes);
