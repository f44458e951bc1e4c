using System.Diagnostics;

namespace Kesto.Desktop.Tests;

/// <summary>
/// Sends real pointer events to a window through the X server's test extension, with xdotool, as a user's
/// mouse or touchpad would. Each call returns once the X server has taken every event it sent.
/// </summary>
internal sealed class XTestPointer
{
    private readonly string _window;

    private XTestPointer(string window) => _window = window;

    /// <summary>The top-level window with this exact title.</summary>
    public static XTestPointer ForWindow(string title) => new(Run("search", "--sync", "--onlyvisible", "--name", $"^{title}$").Split('\n')[0]);

    /// <summary>Runs xdotool commands; "@" stands for the window, so coordinates can be given relative to it.</summary>
    public void Send(params string[] commands) => Run([.. commands.Select(c => c == "@" ? _window : c)]);

    private static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {error}");
        return output.Trim();
    }
}
