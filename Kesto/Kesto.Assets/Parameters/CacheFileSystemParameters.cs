namespace Kesto.Assets;

/// <summary>The local cache of downloaded package files.</summary>
public sealed class CacheFileSystemParameters
{
    public required IRemoteServices RemoteServices { get; init; }

    /// <summary>Cache folder; none means the package's folder under the app's cache folder.</summary>
    public string? Root { get; init; }
}
