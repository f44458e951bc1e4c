/*
 * Starts the player through dotnet, gathers standard output and error into one text, and returns
 * it with the exit code. A run that passes the limit is killed and still returned, not thrown, so
 * the caller's assertion can show what was printed.
 */
using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>The built player run as its own process, as a person starts it; its output is kept.</summary>
internal sealed record PlayerRun(int ExitCode, string Output)
{
    public static async Task<PlayerRun> StartAsync(string playerAssembly, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(playerAssembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        // The two streams raise their events on pool threads, possibly at the same time, hence the
        // lock. At the end of a stream Data is null, which adds an empty line.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            // Cancelling ends only the wait; the process itself runs on until the Kill below.
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        // This overload also waits until both redirected streams are read to their end, so the
        // last lines are in the text.
        process.WaitForExit();
        lock (output) return new PlayerRun(process.HasExited ? process.ExitCode : -1, output.ToString());
    }
}
