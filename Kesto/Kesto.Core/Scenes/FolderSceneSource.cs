namespace Kesto;

/// <summary>Scene files in a folder: address "A/B/Name" is the file "A/B/Name.json" under the root.</summary>
public sealed class FolderSceneSource(string root) : ISceneSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public bool TryGetText(string address, out string text)
    {
        text = "";
        if (!IsPlainAddress(address)) return false;
        var path = Path.Combine(Root, address + ".json");
        if (!File.Exists(path)) return false;
        text = File.ReadAllText(path);
        return true;
    }

    /// <summary>An address may not climb out of the root or name an absolute path.</summary>
    private static bool IsPlainAddress(string address) =>
        address.Length > 0 && !Path.IsPathRooted(address) && !address.Contains('\\')
        && address.Split('/').All(part => part.Length > 0 && part != "." && part != "..");
}
