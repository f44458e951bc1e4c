using Kesto.Assets;

namespace DrelBoot;

public partial class PatchService
{
    /// <summary>Maps a package file to its URL: the host without trailing slashes, the platform folder, the file.</summary>
    private sealed class RemoteServices : IRemoteServices
    {
        private readonly string _defaultHostServer;
        private readonly string _fallbackHostServer;

        /// <exception cref="ArgumentNullException">A host is none.</exception>
        public RemoteServices(string? defaultHostServer, string? fallbackHostServer)
        {
            _defaultHostServer = Folder(defaultHostServer);
            _fallbackHostServer = Folder(fallbackHostServer);
        }

        public string GetRemoteMainURL(string fileName) => _defaultHostServer.TrimEnd('/') + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer.TrimEnd('/') + "/" + fileName;

        private static string Folder(string? host) =>
            (host ?? throw new ArgumentNullException(nameof(host), "The update server is none.")).TrimEnd('/') + "/" + GetPlatform();
    }
}
