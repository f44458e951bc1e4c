namespace Kesto;

/// <summary>The per-app data root and the folders under it; set by the player and by tests.</summary>
public static class DataPaths
{
    private static string _root = Path.Combine(Path.GetTempPath(), "kesto-data");

    public static string Root
    {
        get => _root;
        set
        {
            _root = Path.GetFullPath(value);
            Preferences.Reload();
        }
    }

    public static string PreferencesFile => Path.Combine(Root, "preferences.json");

    /// <summary>The package manager's persistent cache.</summary>
    public static string Cache => Ensure(Path.Combine(Root, "cache"));

    /// <summary>Scratch files the app may lose at any time.</summary>
    public static string TemporaryCache => Ensure(Path.Combine(Root, "tmp"));

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
