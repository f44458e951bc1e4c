using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kesto.TestSupport;

/// <summary>An Xvfb server of its own on the first free display number, stopped when disposed.</summary>
public sealed class XvfbServer : IDisposable
{
    private const int FirstNumber = 90;
    private const int LastNumber = 999;
    private const int Attempts = 4;
    private const int SigTerm = 15;

    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _server;

    public XvfbServer(string screen = "1280x720x24")
    {
        var failure = "no display number was free";
        var attempts = 0;
        for (var number = FirstNumber; number <= LastNumber && attempts < Attempts; number++)
        {
            // A number with a lock file is someone else's, or was left by a server that died: it costs no attempt.
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            attempts++;
            // Another server may take the number first; any other failure repeats on every number.
            if (TryStart(number, screen, out failure) is not { } server) continue;
            _server = server;
            Name = $":{number}";
            return;
        }
        throw new InvalidOperationException($"Xvfb did not start: {failure}");
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Stopped by SIGTERM, so that it removes its lock file and socket; killed only if it will not end.</summary>
    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }

    /// <summary>The started server once its display is open, or null with what Xvfb said when it exited.</summary>
    private static Process? TryStart(int number, string screen, out string failure)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true };
        foreach (var a in new[] { $":{number}", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var messages = new List<string>();
        server.ErrorDataReceived += (_, line) =>
        {
            if (string.IsNullOrWhiteSpace(line.Data)) return;
            lock (messages) messages.Add(line.Data);
        };
        server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (server.HasExited)
            {
                Stop(server);
                server.Dispose();
                lock (messages) failure = string.Join(Environment.NewLine, messages);
                return null;
            }
            if (clock.Elapsed > OpenTimeout)
            {
                Stop(server);
                server.Dispose();
                throw new InvalidOperationException($"Xvfb did not open its display :{number}.");
            }
            Thread.Sleep(10);
        }
        failure = "";
        return server;
    }

    private static void Stop(Process server)
    {
        if (!server.HasExited) _ = kill(server.Id, SigTerm);
        if (server.WaitForExit(StopTimeout))
        {
            // The unbounded wait returns once the redirected error stream has been read to its end.
            server.WaitForExit();
            return;
        }
        server.Kill();
        server.WaitForExit();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
