namespace Kesto.Servers;

/// <summary>The server configuration that the configuration endpoints answer, keys in this order.</summary>
/// <remarks>Any text may hold "{base}", which stands for the bound base URL (for example "http://127.0.0.1:5123").</remarks>
public sealed record ServerConfig
{
    public string UpdateServer { get; init; } = "{base}/res";
    public string HttpServer { get; init; } = "{base}/gameapi/";
    public string FileServer { get; init; } = "{base}/res";
    public string Channel { get; init; } = "local";
    public string GameList { get; init; } = "vx_10001,vx_10003,vx_10005";
    public string Maintenance { get; init; } = "";
    public string CustomerURL { get; init; } = "{base}/customer";

    /// <summary>The same configuration with "{base}" replaced by <paramref name="baseUrl"/>.</summary>
    public ServerConfig WithBase(string baseUrl) => new()
    {
        UpdateServer = BaseUrlText.Expand(UpdateServer, baseUrl),
        HttpServer = BaseUrlText.Expand(HttpServer, baseUrl),
        FileServer = BaseUrlText.Expand(FileServer, baseUrl),
        Channel = BaseUrlText.Expand(Channel, baseUrl),
        GameList = BaseUrlText.Expand(GameList, baseUrl),
        Maintenance = BaseUrlText.Expand(Maintenance, baseUrl),
        CustomerURL = BaseUrlText.Expand(CustomerURL, baseUrl),
    };
}
