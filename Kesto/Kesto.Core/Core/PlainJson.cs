using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Kesto;

/// <summary>
/// The engine's JSON for plain records: public fields and properties in declaration order, compact,
/// non-ASCII text written as is. Reading matches member names exactly.
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    /// <summary>Reads a record; fails with <see cref="JsonException"/> on text that is not its JSON.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
