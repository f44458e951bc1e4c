/*
 * Walks a folder tree and turns its visible files into entries, with ContentRules giving address
 * and kind.
 */
namespace Kesto.Assets;

/// <summary>The files of a content folder, one per address.</summary>
public static class ContentFolder
{
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="InvalidDataException">Two files give one address.</exception>
    public static IReadOnlyList<ContentEntry> Scan(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new DirectoryNotFoundException($"Content folder \"{root}\" does not exist.");
        }
        // Ordinal order makes the result independent of the order in which the file system lists
        // files.
        var entries = new SortedDictionary<string, ContentEntry>(StringComparer.Ordinal);
        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden };
        foreach (var path in Directory.EnumerateFiles(root, "*", options))
        {
            var relative = Path.GetRelativePath(root, path);
            // Tests every part of the path, so .git/config is skipped because of its folder.
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => !ContentRules.IsContent(part))) continue;
            var address = ContentRules.AddressOf(relative);
            var entry = new ContentEntry(address, ContentRules.KindOf(path), path);
            // Since the extension is dropped, a/level.scene and a/level.txt both give a/level, and
            // the second one ends the scan.
            if (!entries.TryAdd(address, entry))
            {
                throw new InvalidDataException(
                    $"Two files give the address \"{address}\": \"{entries[address].Path}\" and \"{path}\".");
            }
        }
        return [.. entries.Values];
    }
}
