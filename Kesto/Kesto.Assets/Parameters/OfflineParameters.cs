namespace Kesto.Assets;

/// <summary>Offline: only the files built into the app.</summary>
public sealed class OfflineParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Offline;

    public BuiltinFileSystemParameters BuiltinFileSystem { get; init; } = new();
}
