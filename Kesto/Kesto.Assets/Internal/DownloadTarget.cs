namespace Kesto.Assets;

/// <summary>What a downloader needs of its store: the URLs of a file and the cache it fills.</summary>
internal sealed record DownloadTarget(IRemoteServices Remote, PackageCache Cache);
