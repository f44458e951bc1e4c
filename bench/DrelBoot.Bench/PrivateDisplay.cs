/*
 * Provides a display name for windowed runs. Open reuses the display from the environment or
 * starts Xvfb and waits until it is ready; Dispose stops only a server started here.
 */
using System.Diagnostics;

namespace DrelBoot.Bench;

/// <summary>The X display that window runs use: the one set, or a private Xvfb server started for the benchmark.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    /// <summary>
    /// Null when the display was already there and isn't ours to stop.
    /// </summary>
    private readonly Process? _server;

    private PrivateDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static PrivateDisplay Open()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new PrivateDisplay(current, null);
        // Tries 90 to 189 and takes the first without a lock file; throws if all are taken.
        var number = Enumerable.Range(90, 100).First(n => !File.Exists($"/tmp/.X{n}-lock"));
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        // Reading and dropping the error output keeps a full pipe from blocking Xvfb.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var clock = Stopwatch.StartNew();
        // The socket file shows that Xvfb accepts clients.
        while (!File.Exists(socket))
        {
            if (server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("Xvfb did not open its display.");
            Thread.Sleep(20);
        }
        return new PrivateDisplay($":{number}", server);
    }

    public void Dispose()
    {
        if (_server is null) return;
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
