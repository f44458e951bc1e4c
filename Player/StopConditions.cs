namespace Kesto.Player;

/// <summary>When a run ends: a stop signal, a frame count, a scene reached or a time-out; with none of them it runs on.</summary>
internal sealed class StopConditions
{
    private readonly PlayerOptions _options;
    private readonly StopSignals _signals;
    private bool _sceneReached;

    public StopConditions(PlayerOptions options, StopSignals signals)
    {
        _options = options;
        _signals = signals;
        if (options.UntilScene is not null) Scenes.Loaded += address => _sceneReached |= address == options.UntilScene;
    }

    /// <summary>The exit code when the run should end now, else null.</summary>
    public int? Check(TimeSpan elapsed)
    {
        if (_signals.Received is { } received)
        {
            Log.Info($"Stopped by {received.Signal} after {elapsed.TotalSeconds:0.00} s");
            return received.ExitStatus;
        }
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
        return null;
    }
}
