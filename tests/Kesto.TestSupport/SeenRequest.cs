namespace Kesto.TestSupport;

/// <summary>One request as the server saw it, with the engine's real time when it arrived.</summary>
public sealed record SeenRequest(
    string Method, string Path, string Query, string? ContentType, IReadOnlyDictionary<string, string> Headers, string Body, double FrameTime)
{
    /// <summary>The value of a request header, or null when the request had none of that name.</summary>
    public string? Header(string name) => Headers.GetValueOrDefault(name);
}
