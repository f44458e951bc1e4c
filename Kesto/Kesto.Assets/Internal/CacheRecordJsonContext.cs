using System.Text.Json.Serialization;

namespace Kesto.Assets;

/// <summary>
/// The JSON form of the cache's records, generated at build time: every start reads all of them before its first
/// version request, and reflection would have to build their metadata first.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(CacheRecord))]
internal sealed partial class CacheRecordJsonContext : JsonSerializerContext;
