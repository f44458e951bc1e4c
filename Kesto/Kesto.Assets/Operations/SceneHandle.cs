namespace Kesto.Assets;

/// <summary>A load of a scene by address, replacing every loaded scene.</summary>
public sealed class SceneHandle(string address) : AssetOperation
{
    public string Address { get; } = address;
}
