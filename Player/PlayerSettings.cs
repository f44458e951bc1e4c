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

    /// <summary>A text setting; none when absent.</summary>
    /// <exception cref="InvalidDataException">The value is not a JSON string.</exception>
    public string? GetString(string key) => _root[key] switch
    {
        null => null,
        JsonValue value when value.GetValueKind() is JsonValueKind.String => value.GetValue<string>(),
        _ => throw Invalid(key, "must be a text."),
    };

    /// <summary>A true-or-false setting; false when absent.</summary>
    /// <exception cref="InvalidDataException">The value is not a JSON true or false.</exception>
    public bool GetBool(string key) => _root[key] switch
    {
        null => false,
        JsonValue value when value.GetValueKind() is JsonValueKind.True or JsonValueKind.False => value.GetValue<bool>(),
        _ => throw Invalid(key, "must be true or false."),
    };

    /// <summary>The error that stops the player on a setting's value: the file, the setting and the reason.</summary>
    public InvalidDataException Invalid(string key, string reason) => new($"{_path ?? "settings"}: \"{key}\" {reason}");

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
