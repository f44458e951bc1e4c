using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kesto.Assets;

/// <summary>Asset kinds as camel-case texts ("text", "scene").</summary>
internal sealed class AssetKindJsonConverter() : JsonStringEnumConverter<AssetKind>(JsonNamingPolicy.CamelCase);
