using System.Text.Json.Serialization;

namespace MainScripts;

/// <summary>
/// The settings' JSON form, generated at build time: reading them is on every start's path, and the reflection-based
/// reader costs a start tens of milliseconds to build its contract.
/// </summary>
[JsonSerializable(typeof(NetworkSettings))]
internal sealed partial class NetworkSettingsJsonContext : JsonSerializerContext;
