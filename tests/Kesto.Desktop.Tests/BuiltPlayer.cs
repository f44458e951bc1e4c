using System.Diagnostics;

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
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[assembly, .. arguments]) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, (await output + await errors).Split('\n', StringSplitOptions.TrimEntries));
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
