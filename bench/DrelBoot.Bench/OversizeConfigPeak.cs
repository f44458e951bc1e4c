using System.Globalization;
using Kesto.Demo;
using Kesto.Servers.Faults;

namespace DrelBoot.Bench;

/// <summary>
/// The player's peak working set over whole boots on a fresh device whose default configuration endpoint answers
/// 100 MB, with a good standby endpoint behind it; a boot with a healthy default endpoint is measured beside it.
/// </summary>
public static class OversizeConfigPeak
{
    public const string Command = "oversize-config-peak";
    public const int AnswerMegabytes = 100;
    public const double TargetMegabytes = 150;
    private const int Runs = 3;

    public static int Run()
    {
        var paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
        var environment = DemoEnvironment.StartAsync(paths).GetAwaiter().GetResult();
        try
        {
            var server = environment.Server!;
            var healthy = Measure(paths, () => server.Faults.ClearAll());
            var oversize = Measure(paths, () =>
            {
                server.Requests.Clear();
                server.Faults.Set("config/default", FaultMode.Huge(AnswerMegabytes));
            });
            var reachedStandby = server.Requests.Lines.Count(l => l == "POST /config/a") == Runs;
            Console.WriteLine($"healthy default endpoint: peak working set {Figures(healthy)}");
            Console.WriteLine($"default endpoint answering {AnswerMegabytes} MB, good standby: peak working set {Figures(oversize)}, target <= {TargetMegabytes} MB {BootFigures.Verdict(Megabytes(oversize.Max()) <= TargetMegabytes)}");
            if (!reachedStandby) Console.WriteLine("a boot did not ask the standby endpoint");
            // A figure off its target is reported, as the boot figures are; the command fails only when a boot went wrong.
            return reachedStandby ? 0 : 1;
        }
        finally
        {
            environment.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Arranges the server once, then boots several times, each with its own data root so that
    /// nothing cached carries over. The root may not exist if the player failed early, hence the
    /// check before deleting.
    /// </summary>
    private static List<long> Measure(DemoPaths paths, Action arrange)
    {
        arrange();
        List<long> peaks = [];
        for (var i = 0; i < Runs; i++)
        {
            var dataRoot = Path.Combine(Path.GetTempPath(), "kesto-oversize-config-" + Guid.NewGuid().ToString("N"));
            try
            {
                peaks.Add(PlayerBoot.Run(paths, dataRoot, timeoutSeconds: 60));
            }
            finally
            {
                if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
            }
        }
        return peaks;
    }

    /// <summary>
    /// 157,286,400 bytes are exactly 150 MB, which still meets the target.
    /// </summary>
    private static double Megabytes(long bytes) => bytes / 1048576.0;

    /// <summary>The highest peak, then each run's, in megabytes of 1,048,576 bytes.</summary>
    private static string Figures(List<long> peaks) =>
        string.Create(CultureInfo.InvariantCulture, $"{Megabytes(peaks.Max()):F1} MB (runs: {string.Join(", ", peaks.Select(p => Megabytes(p).ToString("F1", CultureInfo.InvariantCulture)))})");
}
