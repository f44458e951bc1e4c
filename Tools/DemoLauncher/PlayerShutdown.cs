using System.Diagnostics;

namespace Kesto.Demo;

/// <summary>Ends the player the launcher started: asked first, as a service manager asks, killed only when it does not end.</summary>
internal static class PlayerShutdown
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    public static async Task StopAsync(Process player, Action<string> log)
    {
        if (!player.HasExited) ProcessSignals.Send(player.Id, ProcessSignals.Terminate);
        using var timeout = new CancellationTokenSource(Grace);
        try
        {
            await player.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            log($"The player did not end within {Grace.TotalSeconds:0} s of SIGTERM: killing it.");
            player.Kill(entireProcessTree: true);
            await player.WaitForExitAsync();
        }
    }
}
