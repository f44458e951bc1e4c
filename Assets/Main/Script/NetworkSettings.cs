using System.Text.Json;
using Kesto;

namespace MainScripts;

/// <summary>
/// Deployment settings of the game API client: the base URL shared by the three games and one access token per game
/// (game 1, game 3, game 5). They live in "network.settings.json" beside the app, not in code; the app reads them
/// once at start and hands them to <see cref="Network"/>.
/// </summary>
public sealed class NetworkSettings
{
    public const string FileName = "network.settings.json";

    public string BaseUrl { get; set; } = "";

    public string[] Tokens { get; set; } = [];

    /// <summary>Reads the settings; a missing file gives empty settings (every request then fails), a malformed one fails.</summary>
    public static NetworkSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Game API settings not found at {path}; the local games cannot reach their server.");
            return new NetworkSettings();
        }
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), NetworkSettingsJsonContext.Default.NetworkSettings)
                   ?? throw new InvalidDataException($"Game API settings at {path} hold null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Game API settings at {path} are not valid: {e.Message}", e);
        }
    }
}
