using System.Diagnostics;
using Kesto.Demo;

// Starts the outside world of the demo on loopback, then the player with the remaining arguments.
// A stop signal ends the player first, then the servers, and the launcher reports the signal as a shell would.
using var stopSignals = new StopSignals();
var serversDown = args.Contains("--servers-down");
var playerArgs = args.Where(a => a != "--servers-down").ToList();
var paths = DemoPaths.FindFrom(AppContext.BaseDirectory);

await using var environment = await DemoEnvironment.StartAsync(paths, serversDown, Console.WriteLine);
if (stopSignals.Received.IsCompleted) return stopSignals.ExitStatus;
var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
start.ArgumentList.Add(paths.PlayerAssembly);
foreach (var a in playerArgs) start.ArgumentList.Add(a);
using var player = Process.Start(start) ?? throw new InvalidOperationException("The player did not start.");
var playerEnded = player.WaitForExitAsync();
if (await Task.WhenAny(playerEnded, stopSignals.Received) == playerEnded) return player.ExitCode;
await PlayerShutdown.StopAsync(player, Console.WriteLine);
return stopSignals.ExitStatus;
