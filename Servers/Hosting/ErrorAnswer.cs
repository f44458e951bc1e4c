/*
 * Carries a refusal's text, which StandInJson.Error writes as {"error": text}.
 */
using System.Text.Json.Serialization;

namespace Kesto.Servers.Hosting;

internal sealed record ErrorAnswer([property: JsonPropertyName("error")] string Message);
