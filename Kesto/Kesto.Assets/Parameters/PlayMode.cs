namespace Kesto.Assets;

/// <summary>Where a package's files come from.</summary>
public enum PlayMode
{
    /// <summary>Straight from a content folder, as the package builder would see it.</summary>
    EditorSimulate = 0,

    /// <summary>Only the files built into the app.</summary>
    Offline = 1,

    /// <summary>The built-in files, then a local cache filled from the resource host.</summary>
    Host = 2,

    /// <summary>The web server that serves the web build.</summary>
    Web = 3,
}
