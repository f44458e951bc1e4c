namespace Kesto.Assets;

/// <summary>Maps a package file name to the URLs it is fetched from.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}
