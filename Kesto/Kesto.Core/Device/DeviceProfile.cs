/*
 * Describes an emulated device as a record whose initial values stand for whatever the JSON leaves
 * out. Load reads a file and Parse takes text, both with the same options, so comments, trailing
 * commas, enum names as text and any letter case in property names are accepted.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kesto;

/// <summary>The emulated device, read from a JSON file of the player.</summary>
public sealed record DeviceProfile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;

    public string OperatingSystem { get; init; } = "Android OS 14 / API-34";

    public string PackageName { get; init; } = "com.zuvo.reels";

    public string VersionName { get; init; } = "1.0.0";

    public int VersionCode { get; init; } = 1;

    public string? DeviceId { get; init; } = "kesto-emulated-device-0001";

    public string SystemLanguage { get; init; } = "ChineseTraditional";

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>Per-service answers of the emulated native layer; read by the Android stand-ins.</summary>
    public JsonElement? Native { get; init; }

    public static DeviceProfile Load(string path)
    {
        try
        {
            // The JSON literal null gives null and is reported as empty, while a file with no text
            // throws JsonException and is wrapped below; file errors pass through unchanged.
            return JsonSerializer.Deserialize<DeviceProfile>(File.ReadAllText(path), Options)
                   ?? throw new InvalidDataException($"Device profile {path} is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Device profile {path} is not valid: {e.Message}", e);
        }
    }

    /// <summary>
    /// Malformed text leaves here as a bare JsonException, unlike in Load.
    /// </summary>
    public static DeviceProfile Parse(string json) =>
        JsonSerializer.Deserialize<DeviceProfile>(json, Options) ?? throw new InvalidDataException("Device profile is empty.");
}
