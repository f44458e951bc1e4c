namespace Kesto.Assets;

/// <summary>How files of a content folder become addresses of a package.</summary>
public static class ContentRules
{
    /// <summary>Extension of scene files; every other file is a text asset.</summary>
    public const string SceneExtension = ".scene";

    /// <summary>The address of a file: its path under the content folder with '/' separators and its last extension dropped.</summary>
    public static string AddressOf(string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }

    public static AssetKind KindOf(string path) =>
        string.Equals(Path.GetExtension(path), SceneExtension, StringComparison.OrdinalIgnoreCase) ? AssetKind.Scene : AssetKind.Text;

    /// <summary>Hidden files (a name starting with '.') are not content.</summary>
    public static bool IsContent(string fileName) => !fileName.StartsWith('.');
}
