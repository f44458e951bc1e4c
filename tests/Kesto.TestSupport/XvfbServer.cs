using System.Diagnostics;

namespace Kesto.TestSupport;

/// <summary>An Xvfb server of its own on the first free display number, stopped when disposed.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _server;

    public XvfbServer(string screen = "1280x720x24")
    {
        for (var number = 90; ; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || TryStart(number, screen) is not { } server) continue;
            _server = server;
            Name = $":{number}";
            return;
        }
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }

    private static Process? TryStart(int number, string screen)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            // Another server took the number first: this one exits, and the next number is tried.
            if (server.HasExited)
            {
                server.Dispose();
                return null;
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException("Xvfb did not open its display.");
            Thread.Sleep(10);
        }
        return server;
    }
}
