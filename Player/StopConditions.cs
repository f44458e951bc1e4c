namespace Kesto.Player;

/// <summary>When a run ends: a frame count, a scene reached, a time-out, or nothing to wait for.</summary>
internal sealed class StopConditions
{
    private readonly PlayerOptions _options;
    private readonly bool _exitWhenIdle;
    private bool _sceneReached;

    /// <param name="exitWhenIdle">End at once when no frame count or scene is awaited (headless runs).</param>
    public StopConditions(PlayerOptions options, bool exitWhenIdle)
    {
        _options = options;
        _exitWhenIdle = exitWhenIdle;
        if (options.UntilScene is not null) Scenes.Loaded += address => _sceneReached |= address == options.UntilScene;
    }

    /// <summary>The exit code when the run should end now, else null.</summary>
    public int? Check(TimeSpan elapsed)
    {
        if (_options.UntilScene is not null)
        {
            if (_sceneReached || Scenes.ActiveAddress == _options.UntilScene)
            {
                Log.Info($"Reached scene {_options.UntilScene} after {elapsed.TotalSeconds:0.00} s");
                return 0;
            }
            if (_options.TimeoutSeconds is { } limit && elapsed.TotalSeconds >= limit)
            {
                Log.Error($"Scene {_options.UntilScene} not reached within {limit} s");
                return PlayerApp.ExitTimeout;
            }
        }
        if (_options.Frames is { } frames && Time.FrameCount >= frames) return 0;
        if (_options.Frames is null && _options.UntilScene is null && _exitWhenIdle) return 0;
        return null;
    }
}
