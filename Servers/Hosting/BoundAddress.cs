namespace Kesto.Servers.Hosting;

/// <summary>The base URL the server really listens on, known once it has started.</summary>
internal sealed class BoundAddress
{
    public string BaseUrl { get; set; } = "";
}
