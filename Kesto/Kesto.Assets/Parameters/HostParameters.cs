namespace Kesto.Assets;

/// <summary>Host: the built-in files, then a local cache filled from the resource host.</summary>
public sealed class HostParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Host;

    public BuiltinFileSystemParameters BuiltinFileSystem { get; init; } = new();

    public required CacheFileSystemParameters CacheFileSystem { get; init; }
}
