using System.Diagnostics;
using Kesto.Demo;

// Starts the outside world of the demo on loopback, then the player with the remaining arguments.
var serversDown = args.Contains("--servers-down");
var playerArgs = args.Where(a => a != "--servers-down").ToList();
var paths = DemoPaths.FindFrom(AppContext.BaseDirectory);

await using var environment = await DemoEnvironment.StartAsync(paths, serversDown, Console.WriteLine);
var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
start.ArgumentList.Add(paths.PlayerAssembly);
foreach (var a in playerArgs) start.ArgumentList.Add(a);
using var player = Process.Start(start) ?? throw new InvalidOperationException("The player did not start.");
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    player.Kill(entireProcessTree: true);
};
await player.WaitForExitAsync();
return player.ExitCode;
