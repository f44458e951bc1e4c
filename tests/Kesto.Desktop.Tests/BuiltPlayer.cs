using Kesto.TestSupport;

namespace Kesto.Desktop.Tests;

/// <summary>The player as the build lays it out, started as its own process, as a person starts it.</summary>
internal static class BuiltPlayer
{
    /// <summary>The player's build output: the framework-dependent player, with its native libraries beside it.</summary>
    public static string Folder { get; } = FindFolder();

    /// <summary>The player that ./run starts: the build's ahead-of-time compiled layout.</summary>
    public static string ReadyToRun => Path.Combine(Folder, "ReadyToRun", "Player.dll");

    /// <summary>Runs the player to its end (at most a minute); gives its exit code and its output's lines.</summary>
    public static async Task<(int ExitCode, string[] Lines)> RunAsync(string assembly, string[] arguments, Dictionary<string, string>? environment = null)
    {
        using var process = RunningProcess.Start(assembly, arguments, environment ?? []);
        var code = await process.WaitForExitAsync(TimeSpan.FromSeconds(60))
            ?? throw new TimeoutException($"The player did not end within a minute:\n{process.Output}");
        return (code, process.Output.Split('\n', StringSplitOptions.TrimEntries));
    }

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kesto.slnx")))
                return Path.Combine(dir.FullName, "Player", "bin", "Release", "net10.0");
        }
        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }
}
