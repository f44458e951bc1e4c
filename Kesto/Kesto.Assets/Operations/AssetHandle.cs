namespace Kesto.Assets;

/// <summary>A load of a text asset by address; holds the asset until released.</summary>
public sealed class AssetHandle : AssetOperation
{
    private readonly LoadedAsset? _loaded;

    internal AssetHandle(string address, LoadedAsset? loaded)
    {
        Address = address;
        _loaded = loaded;
    }

    public string Address { get; }

    /// <summary>The loaded asset; none until the load succeeded and after release.</summary>
    public TextAsset? TextAsset => IsReleased ? null : _loaded?.Asset;

    public bool IsReleased { get; private set; }

    /// <summary>Gives the asset back; once no handle holds it, the package may unload it. Later calls do nothing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        _loaded?.Release();
    }

    internal void Complete()
    {
        if (_loaded?.Asset is not null)
        {
            Succeed();
        }
        else
        {
            Fail(_loaded?.Error ?? "The asset was not loaded.");
        }
    }
}
