using Kesto;

namespace DrelBoot;

/// <summary>
/// Process-wide events between the built-in games and the downloaded business code; a plain class of static
/// members, the shape that business code is compiled against.
/// </summary>
public class GameEventCenter
{
    static GameEventCenter() => Engine.AddReset(Reset);

    public delegate void ExitLocalGame();

    /// <summary>Raised when the player leaves a local game for the hall.</summary>
    public static event ExitLocalGame? OnExitLocalGame;

    /// <summary>Calls every handler in subscription order; a handler's failure reaches the caller.</summary>
    public static void TriggerExitLocalGame() => OnExitLocalGame?.Invoke();

    /// <summary>Drops every handler, as a new process has none.</summary>
    internal static void Reset() => OnExitLocalGame = null;
}
