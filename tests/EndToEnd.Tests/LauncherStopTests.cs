/*
 * Starts the demo launcher headless as a child process and stops it with a signal sent by process
 * id. The test waits for the servers' line and then the engine's line, so that the servers'
 * address and the player's id can be read while everything runs. After the signal it checks the
 * launcher's exit code, that the player has gone and that the servers' port no longer accepts a
 * connection. The player is found and recognised through /proc, so the test needs Linux.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Kesto.Demo;
using Kesto.TestSupport;

namespace EndToEnd.Tests;

/// <summary>The demo launcher, as `./run` starts it, stopped by a signal while its player runs.</summary>
public sealed class LauncherStopTests : IDisposable
{
    /// <summary>
    /// Serves as the wait marker and as the prefix that ServersAddress cuts off, so the launcher
    /// must print the address straight after it.
    /// </summary>
    private const string ServersLine = "Stand-in servers on ";

    private readonly DemoPaths _paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "kesto-e2e-launcher-" + Guid.NewGuid().ToString("N"));

    private string LauncherAssembly => Path.Combine(_paths.RepositoryRoot, "Tools", "DemoLauncher", "bin", _paths.Configuration, "net10.0", "DemoLauncher.dll");

    public void Dispose()
    {
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    [Theory]
    [InlineData(ProcessSignals.Interrupt)]
    [InlineData(ProcessSignals.Terminate)]
    [InlineData(ProcessSignals.Hangup)]
    public async Task TheSignalEndsThePlayerAndTheServersAndTheLauncherReportsIt(int signal)
    {
        // A frame count far beyond the test keeps the player running whatever its defaults.
        using var launcher = RunningProcess.Start(LauncherAssembly, "--headless", "--frames", "10000000", "--data-root", _dataRoot);
        Assert.True(await launcher.WaitForLineAsync(ServersLine, TimeSpan.FromSeconds(60)), launcher.Output);
        var servers = ServersAddress(launcher.Output);
        Assert.True(await launcher.WaitForLineAsync("Engine ", TimeSpan.FromSeconds(60)), launcher.Output);
        // The id has to be read before the signal: once the launcher has ended, its /proc entry no
        // longer lists children.
        var player = Assert.Single(Children(launcher.Id), IsPlayer);
        try
        {
            Assert.True(ProcessSignals.Send(launcher.Id, signal));

            // An exit status for a signal is 128 plus its number, so an interrupt (2) gives 130. A
            // launcher that outlives the limit yields null, which fails here too.
            Assert.Equal(128 + signal, await launcher.WaitForExitAsync(TimeSpan.FromSeconds(30)));
            Assert.False(IsPlayer(player), "The player still runs.");
            using var client = new TcpClient();
            Assert.ThrowsAny<SocketException>(() => client.Connect(servers.Host, servers.Port));
        }
        finally
        {
            // Keeps a failed assertion from leaving the player running for its ten million frames.
            // Checking the command line again avoids killing a process that has since taken the
            // id.
            if (IsPlayer(player)) Process.GetProcessById(player).Kill();
        }
    }

    private static Uri ServersAddress(string output)
    {
        var line = output.Split('\n').First(l => l.StartsWith(ServersLine, StringComparison.Ordinal));
        return new Uri(line[ServersLine.Length..].Trim());
    }

    /// <summary>
    /// Linux lists a child under the thread that started it, so the lists of all the launcher's
    /// threads are joined.
    /// </summary>
    private static IEnumerable<int> Children(int processId) =>
        Directory.GetDirectories($"/proc/{processId}/task")
            .SelectMany(task => File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(int.Parse);

    /// <summary>Whether that process runs the player (a process that has ended, even one not yet reaped, has no command line).</summary>
    private bool IsPlayer(int processId)
    {
        try
        {
            return File.ReadAllText($"/proc/{processId}/cmdline").Contains(_paths.PlayerAssembly, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
