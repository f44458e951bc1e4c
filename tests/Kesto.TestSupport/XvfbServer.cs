using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kesto.TestSupport;

/// <summary>
/// An Xvfb server of its own, stopped when disposed. Xvfb picks the first free display number itself and writes it
/// once it takes connections, so neither a server that starts at the same time nor a socket left by a killed one
/// can mislead it.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private const int SigTerm = 15;

    private static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly Process _server;

    public XvfbServer(string screen = "1280x720x24")
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var messages = new List<string>();
        _server.ErrorDataReceived += (_, line) =>
        {
            if (string.IsNullOrWhiteSpace(line.Data)) return;
            lock (messages) messages.Add(line.Data);
        };
        _server.BeginErrorReadLine();
        var number = ReadDisplayNumber();
        if (number is null)
        {
            Stop(_server);
            _server.Dispose();
            lock (messages) throw new InvalidOperationException($"Xvfb did not open a display: {string.Join(Environment.NewLine, messages)}");
        }
        Name = $":{number}";
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Stopped by SIGTERM, so that it removes its lock file and socket; killed only if it will not end.</summary>
    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
    }

    // None when Xvfb ends, or says nothing in time, before it takes connections.
    private string? ReadDisplayNumber()
    {
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(OpenTimeout)) return null;
        var number = line.Result?.Trim();
        return string.IsNullOrEmpty(number) || !number.All(char.IsAsciiDigit) ? null : number;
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
