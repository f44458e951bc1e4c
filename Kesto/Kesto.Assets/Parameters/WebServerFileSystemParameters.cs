namespace Kesto.Assets;

/// <summary>The web server that serves the web build; every file is fetched from it when loaded.</summary>
public sealed class WebServerFileSystemParameters
{
    /// <summary>URL of the folder that holds the package files; none fails the initialisation.</summary>
    public string? RootUrl { get; init; }
}
