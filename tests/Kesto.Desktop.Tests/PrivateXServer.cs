using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kesto.Desktop.Tests;

/// <summary>
/// An Xvfb server of the tests' own, the display of this process while it runs. Pointer events go to the
/// top-most window under the pointer, and other test processes open windows on the shared display at the same
/// time, so tests that send real pointer events need a screen that holds only their own window.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;
    private readonly string? _previous = Environment.GetEnvironmentVariable("DISPLAY");

    public PrivateXServer()
    {
        for (var number = 120; ; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            if (TryStart(number) is not { } server) continue;
            _server = server;
            SetDisplay($":{number}");
            return;
        }
    }

    private static Process? TryStart(int number)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", "640x360x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            // Another server took the number first: it exits, and the next number is tried.
            if (server.HasExited) return null;
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException("Xvfb did not open its display.");
            Thread.Sleep(10);
        }
        return server;
    }

    /// <summary>Raylib's GLFW reads the display from the process's native environment, not the runtime's copy.</summary>
    private static void SetDisplay(string? name)
    {
        Environment.SetEnvironmentVariable("DISPLAY", name);
        if (name is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", name, 1);
    }

    public void Dispose()
    {
        SetDisplay(_previous);
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
