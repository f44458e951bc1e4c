using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kesto.Player;

/// <summary>The player's settings file: the window title, the first scene, and the settings it hands to the layers by name.</summary>
public sealed class PlayerSettings
{
    private readonly JsonObject _root;
    private readonly string? _path;

    private PlayerSettings(JsonObject root, string? path)
    {
        _root = root;
        _path = path;
    }

    public string Title => GetString("title") ?? "Kesto";

    public string BootScene => GetString("bootScene") ?? "Assets/DrelBoot/Scenes/Boot";

    public string? GetString(string key) => _root[key]?.GetValue<string>();

    /// <summary>A true-or-false setting; false when absent.</summary>
    /// <exception cref="InvalidDataException">The value is not a JSON true or false.</exception>
    public bool GetBool(string key) => _root[key] switch
    {
        null => false,
        JsonValue value when value.GetValueKind() is JsonValueKind.True or JsonValueKind.False => value.GetValue<bool>(),
        _ => throw new InvalidDataException($"{_path ?? "settings"}: \"{key}\" must be true or false."),
    };

    public static PlayerSettings Load(string? path)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "settings.json");
        if (!File.Exists(path)) return new PlayerSettings([], null);
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            return new PlayerSettings(node as JsonObject ?? throw new InvalidDataException($"{path}: settings must be a JSON object."), path);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON: {e.Message}", e);
        }
    }
}
