namespace Kesto.Android;

/// <summary>The files packaged with the app ("address.dat" among them), as the device's asset manager sees them.</summary>
public static class PackagedAssets
{
    private static readonly string DefaultFolder = Path.Combine(AppContext.BaseDirectory, "PackagedAssets");

    static PackagedAssets() => Engine.AddReset(Reset);

    /// <summary>The player's packaged-assets folder; "PackagedAssets" beside the player unless set.</summary>
    public static string Folder { get; set; } = DefaultFolder;

    /// <summary>Reads a packaged file as UTF-8 text; paths that leave the folder are not assets.</summary>
    public static string ReadText(string path)
    {
        var root = Path.GetFullPath(Folder);
        var full = Path.GetFullPath(Path.Combine(root, path));
        var inside = full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside || !File.Exists(full)) throw new JavaException("java.io.FileNotFoundException", path);
        return File.ReadAllText(full);
    }

    internal static void Reset() => Folder = DefaultFolder;
}
