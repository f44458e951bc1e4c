using System.Text.Json.Serialization;

namespace Kesto.Assets;

/// <summary>
/// The manifest's JSON form, generated at build time so that the first manifest a start reads costs no reflection:
/// camel-case names, indented, kinds as texts, unknown members skipped.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters = [typeof(AssetKindJsonConverter)])]
[JsonSerializable(typeof(ManifestDocument))]
internal sealed partial class ManifestJsonContext : JsonSerializerContext;
