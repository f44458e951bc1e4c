using System.Text.Json;

namespace Kesto.UI;

/// <summary>
/// Named sets of sprites packaged with the app: the folder "Sprites/NAME/" of the content folder. The set's
/// order is the list of file names in its "set.json" (a JSON array) or, without one, its PNG files by
/// ordinal name.
/// </summary>
public static class SpriteSets
{
    public const string Folder = "Sprites";
    public const string OrderFile = "set.json";

    /// <summary>Every sprite of the set, in the set's order; a new array each call, the sprites shared.</summary>
    public static Sprite[] Load(string setName)
    {
        var folder = PackagedContent.PathOf(Folder + "/" + setName);
        if (!Directory.Exists(folder)) throw new FileNotFoundException($"No sprite set \"{setName}\" ({folder}).");
        return [.. FileNames(folder).Select(name => PackagedContent.LoadSprite($"{Folder}/{setName}/{name}"))];
    }

    private static IEnumerable<string> FileNames(string folder)
    {
        var order = Path.Combine(folder, OrderFile);
        if (!File.Exists(order))
            return Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);
        try
        {
            return JsonSerializer.Deserialize<string[]>(File.ReadAllText(order)) ?? [];
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{order}: expected a JSON array of file names: {e.Message}", e);
        }
    }
}
