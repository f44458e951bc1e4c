namespace Kesto.Assets;

/// <summary>One address's asset as loaded by a package, shared by its handles.</summary>
internal sealed class LoadedAsset(string address, int priority)
{
    public string Address { get; } = address;

    public int Priority { get; } = priority;

    public TextAsset? Asset { get; set; }

    public string? Error { get; set; }

    public bool IsDone => Asset is not null || Error is not null;

    public int Holders { get; private set; }

    public List<AssetHandle> Waiting { get; } = [];

    public void Hold() => Holders++;

    public void Release() => Holders = Math.Max(0, Holders - 1);
}
