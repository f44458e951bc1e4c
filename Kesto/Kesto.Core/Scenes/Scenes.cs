namespace Kesto;

/// <summary>Loads scenes by address, replacing every loaded scene; objects kept across loads stay.</summary>
public static class Scenes
{
    private static readonly List<ISceneSource> Sources = [];

    /// <summary>The address of the scene loaded last, or null before the first load.</summary>
    public static string? ActiveAddress { get; private set; }

    /// <summary>Raised after a scene has loaded and its objects' creation hooks have run.</summary>
    public static event Action<string>? Loaded;

    public static void AddSource(ISceneSource source)
    {
        lock (Sources) Sources.Insert(0, source);
    }

    public static void RemoveSource(ISceneSource source)
    {
        lock (Sources) Sources.Remove(source);
    }

    /// <summary>The text of a scene or template file from the sources added last first.</summary>
    public static bool TryGetText(string address, out string text)
    {
        ISceneSource[] sources;
        lock (Sources) sources = [.. Sources];
        foreach (var source in sources)
            if (source.TryGetText(address, out text)) return true;
        text = "";
        return false;
    }

    public static void Load(string address)
    {
        if (!TryGetText(address, out var text)) throw new FileNotFoundException($"No scene at address \"{address}\".");
        LoadText(address, text);
    }

    /// <summary>Replaces the loaded scene with one read from scene-file text.</summary>
    public static void LoadText(string address, string json)
    {
        var roots = SceneReader.ReadScene(address, json);
        foreach (var root in Engine.Roots.ToArray())
            if (!root.IsKeptAcrossLoads) Engine.DestroyNow(root);
        foreach (var root in roots) root.EnterWorld();
        ActiveAddress = address;
        Loaded?.Invoke(address);
    }

    internal static void Reset()
    {
        ActiveAddress = null;
        Loaded = null;
        lock (Sources) Sources.Clear();
    }
}
