namespace Kesto.Assets;

/// <summary>Web: the files of the web server that serves the web build.</summary>
public sealed class WebParameters : InitializeParameters
{
    public override PlayMode Mode => PlayMode.Web;

    public WebServerFileSystemParameters WebServerFileSystem { get; init; } = new();
}
