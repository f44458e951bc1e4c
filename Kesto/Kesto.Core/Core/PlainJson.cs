using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kesto;

/// <summary>
/// The engine's JSON for plain records: public fields and properties in declaration order, compact, text
/// written as is (only quotes, backslashes and control characters escaped; it never goes into HTML).
/// Reading matches member names exactly.
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    /// <summary>Reads a record; fails with <see cref="JsonException"/> on text that is not its JSON.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
