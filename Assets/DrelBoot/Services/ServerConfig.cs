namespace DrelBoot;

/// <summary>The server configuration; its JSON keys are the property names, in this order.</summary>
public class ServerConfig
{
    /// <summary>Root URL of the resource host.</summary>
    public string? UpdateServer { get; set; }

    public string? HttpServer { get; set; }

    public string? FileServer { get; set; }

    public string? Channel { get; set; }

    public string? GameList { get; set; }

    public string? Maintenance { get; set; }

    /// <summary>The customer-service page.</summary>
    public string? CustomerURL { get; set; }
}
