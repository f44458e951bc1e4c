namespace Kesto.Assets;

/// <summary>Host: the built-in files, then a local cache filled from the resource host.</summary>
public sealed class HostParameters : InitializeParameters
{
    /// <summary>The manifest key and the opt-out are the app's <see cref="PackageManager.Trust"/> unless given.</summary>
    public HostParameters()
    {
        ManifestPublicKey = PackageManager.Trust.PublicKey;
        AcceptUnsignedManifests = PackageManager.Trust.AcceptUnsigned;
    }

    public override PlayMode Mode => PlayMode.Host;

    public BuiltinFileSystemParameters BuiltinFileSystem { get; init; } = new();

    public required CacheFileSystemParameters CacheFileSystem { get; init; }
}
