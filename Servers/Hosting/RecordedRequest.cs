using System.Text.Json.Serialization;

namespace Kesto.Servers.Hosting;

/// <summary>One request the server received (faulted ones included), for tests to check what a client sent.</summary>
/// <param name="Token">The "x-vx-token" header, or none; left out of the control endpoint's listing.</param>
/// <param name="Body">The body as UTF-8 text, cut at 64 KiB; empty when there was none.</param>
public sealed record RecordedRequest(
    string Method,
    string Path,
    string Query,
    string? ContentType,
    [property: JsonIgnore] string? Token,
    string Body);
