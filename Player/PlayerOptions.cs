namespace Kesto.Player;

/// <summary>What the command line asked of one run of the player.</summary>
public sealed record PlayerOptions
{
    public bool Headless { get; init; }

    /// <summary>The scene opened first; the boot scene when not given.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    public string? DataRoot { get; init; }

    public string? DeviceProfile { get; init; }

    public string? SettingsFile { get; init; }

    /// <summary>Exit 0 once this scene is loaded, non-zero when <see cref="TimeoutSeconds"/> pass first.</summary>
    public string? UntilScene { get; init; }

    public double? TimeoutSeconds { get; init; }

    /// <summary>Where the last drawn frame is written at quit, as PNG.</summary>
    public string? Screenshot { get; init; }
}
