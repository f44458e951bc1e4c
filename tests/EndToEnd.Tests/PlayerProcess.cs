using Kesto.TestSupport;

namespace EndToEnd.Tests;

/// <summary>The built player run as its own process, as a person starts it; its output is kept.</summary>
internal sealed record PlayerRun(int ExitCode, string Output)
{
    /// <summary>Runs the player to its end; one that outlives <paramref name="limit"/> is killed.</summary>
    public static async Task<PlayerRun> StartAsync(string playerAssembly, TimeSpan limit, params string[] args)
    {
        using var process = RunningProcess.Start(playerAssembly, args);
        var code = await process.WaitForExitAsync(limit) ?? await process.KillAsync();
        return new PlayerRun(code, process.Output);
    }
}
