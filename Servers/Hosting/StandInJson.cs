using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kesto.Servers.Hosting;

/// <summary>The JSON form of every answer: member names as declared (the clients match them as keys), in order.</summary>
internal static class StandInJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DictionaryKeyPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static IResult Answer<T>(T value) => Results.Json(value, Options);

    /// <summary>A refusal: the status and {"error": text}.</summary>
    public static IResult Error(int status, string message) =>
        Results.Json(new ErrorAnswer(message), Options, statusCode: status);
}
