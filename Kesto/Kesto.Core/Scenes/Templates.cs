namespace Kesto;

/// <summary>Template objects read from files by address; each is read once and stays outside the world.</summary>
public static class Templates
{
    private static readonly Dictionary<string, SceneObject> Loaded = [];

    /// <summary>Reads a template object from file text; it never runs its components, only its copies do.</summary>
    public static SceneObject Read(string source, string json) => SceneReader.ReadTemplate(source, json);

    public static SceneObject Get(string address)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(address, out var template)) return template;
            if (!Scenes.TryGetText(address, out var text)) throw new FileNotFoundException($"No template at address \"{address}\".");
            template = Read(address, text);
            Loaded[address] = template;
            return template;
        }
    }

    internal static void Reset()
    {
        lock (Loaded) Loaded.Clear();
    }
}
