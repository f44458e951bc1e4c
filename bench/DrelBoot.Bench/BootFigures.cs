/*
 * Starts processes one after another, times each by a line it prints, and prints medians beside
 * their targets. Run starts the servers, fills one data root with an uncounted boot, then collects
 * a list of timings for each kind of start and hands the lists to Report. The warm, windowed and
 * traced boots share that data root, so the filling boot has to come first, while each cold boot
 * gets a root of its own. Servers and shared root are removed in the end, also after a failure.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kesto.Demo;

namespace DrelBoot.Bench;

/// <summary>
/// The boot figures in one run, each from new processes against the stand-in servers on loopback: the warm boot to
/// the business scene beside a bare .NET program's start, the cold boot that downloads the package, and the
/// window's first drawn frame of the boot scene. With --trace FILE one more warm boot is recorded as an EventPipe trace;
/// --player DLL measures another build of the player than the one the demo starts.
/// </summary>
internal static partial class BootFigures
{
    private const string BusinessScene = "Assets/DrelAssets/Scenes/Business";
    /// <summary>
    /// Boot takes a run's ToLine time at this line, and it is also the last mark of the timeline.
    /// </summary>
    private const string ReachedMark = "Reached scene " + BusinessScene;
    private const double RatioTarget = 4;
    /// <summary>
    /// Comes to 0.95 s; a median exactly on it still counts as met.
    /// </summary>
    private const double ColdTargetSeconds = 0.55 + 0.4;
    /// <summary>Lines of a warm boot whose arrival times make its timeline, in the order they come.</summary>
    private static readonly string[] TimelineMarks =
    [
        "Engine Kesto", "ZUVO_VERSION:", "获取服务器配置开始", "获取服务器配置结束", "检测版本更新结束", "加载程序集开始", "加载程序集结束",
        "准备进入业务场景", ReachedMark,
    ];

    /// <summary>
    /// Each entry is provider:keywords:level, with commas between entries; level 5 is verbose.
    /// </summary>
    private const string TraceProviders = "Microsoft-Windows-DotNETRuntime:0x1000080018:5,Microsoft-DotNETCore-SampleProfiler:0:5";

    /// <summary>
    /// Returns 1 only when the player is missing. A missed target is printed as NOT MET and still
    /// returns 0.
    /// </summary>
    public static int Run(string[] args)
    {
        var count = int.Parse(Option(args, "--count") ?? "10", CultureInfo.InvariantCulture);
        var trace = Option(args, "--trace");
        var paths = DemoPaths.FindFrom(AppContext.BaseDirectory);
        var player = Option(args, "--player") is { } file ? Path.GetFullPath(file) : paths.PlayerAssembly;
        var bare = Path.Combine(paths.RepositoryRoot, "bench", "BareConsole", "bin", paths.Configuration, "net10.0", "BareConsole.dll");
        // Checked before the servers and the data root exist, so this return leaves nothing to
        // clean up.
        if (!File.Exists(player))
        {
            Console.Error.WriteLine($"Build the player first (dotnet build Kesto.slnx -c Release): {player} is missing.");
            return 1;
        }
        // Gets the folder of the player being measured, which --player can move away from the
        // demo's own.
        var environment = DemoEnvironment.StartAsync(paths, playerFolder: Path.GetDirectoryName(player)).GetAwaiter().GetResult();
        var warmRoot = NewDataRoot();
        try
        {
            // The first boot fills the package cache and warms the stand-in servers up.
            Boot(player, warmRoot);
            var warm = new List<TimedProcess>();
            var bareRuns = new List<TimedProcess>();
            // Warm and bare starts alternate, so a slow change in the machine's load touches both
            // sides of the ratio.
            for (var i = 0; i < count; i++)
            {
                warm.Add(Boot(player, warmRoot));
                bareRuns.Add(TimedProcess.Run(["dotnet", bare], "Hello"));
            }
            // ToList makes the lazy query run its boots here, one after another.
            var cold = Enumerable.Range(0, count).Select(_ => ColdBoot(player)).ToList();
            List<TimedProcess> window;
            // The list is filled inside the using, so the display outlives the last windowed run.
            using (var display = PrivateDisplay.Open())
                window = [.. Enumerable.Range(0, count).Select(_ => FirstFrame(player, warmRoot, display.Name))];
            Report(count, warm, bareRuns, cold, window);
            // Runs after the report, so the slower traced boot is in none of the figures.
            if (trace is not null) Trace(player, warmRoot, Path.GetFullPath(trace));
            return 0;
        }
        finally
        {
            environment.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(warmRoot, recursive: true);
        }
    }

    private static void Report(int count, List<TimedProcess> warm, List<TimedProcess> bare, List<TimedProcess> cold, List<TimedProcess> window)
    {
        var warmSeconds = Median(warm.Select(r => r.ToLine.TotalSeconds));
        var bareSeconds = Median(bare.Select(r => r.ToLine.TotalSeconds));
        var coldSeconds = Median(cold.Select(r => r.ToLine.TotalSeconds));
        // Verdicts use the unrounded value: a ratio of 4.004 prints as 4.00 but is NOT MET.
        var ratio = warmSeconds / bareSeconds;
        Print($"Medians of {count} new processes each:");
        Print($"  warm boot, process start to the business scene: {warmSeconds:0.000} s (to exit {Median(warm.Select(r => r.ToExit.TotalSeconds)):0.000} s)");
        Print($"    its steps: configuration {Step(warm, ConfigTime()):0} ms, version check {Step(warm, VersionTime()):0} ms, module load {Step(warm, ModuleTime()):0} ms");
        // A run without the mark counts as NaN, which sorts before the numbers, so the median
        // becomes NaN once half of the runs lack it.
        Print($"    its timeline from process start (ms): {string.Join(", ", TimelineMarks.Select(m => $"{Short(m)} {Median(warm.Select(r => r.LineTime(m)?.TotalMilliseconds ?? double.NaN)):0}"))}");
        Print($"  bare .NET console program, start to its line: {bareSeconds:0.000} s (to exit {Median(bare.Select(r => r.ToExit.TotalSeconds)):0.000} s)");
        Print($"  ratio warm boot / bare start: {ratio:0.00} (target at most {RatioTarget}) {Verdict(ratio <= RatioTarget)}");
        Print($"  cold boot (package downloaded), process start to the business scene: {coldSeconds:0.000} s (target at most {ColdTargetSeconds:0.00} s) {Verdict(coldSeconds <= ColdTargetSeconds)}");
        Print($"  window: boot scene created {Median(window.Select(r => r.ToLine.TotalSeconds)):0.000} s; first frame drawn and the process ended {Median(window.Select(r => r.ToExit.TotalSeconds)):0.000} s");
    }

    /// <summary>
    /// Whether this boot is warm or cold depends only on what dataRoot already holds.
    /// </summary>
    private static TimedProcess Boot(string player, string dataRoot, IReadOnlyDictionary<string, string>? environment = null) =>
        TimedProcess.Run(["dotnet", player, "--headless", "--until-scene", BusinessScene, "--timeout", "30", "--data-root", dataRoot],
            ReachedMark, environment);

    /// <summary>
    /// The new, empty data root makes the boot cold, and the log line looked for below proves that
    /// a download took place; without it the run would be a warm figure in the cold list.
    /// </summary>
    private static TimedProcess ColdBoot(string player)
    {
        var dataRoot = NewDataRoot();
        try
        {
            var run = Boot(player, dataRoot);
            return run.Output.Contains("热更开始", StringComparison.Ordinal) ? run : throw new InvalidOperationException("A cold boot downloaded nothing.");
        }
        finally
        {
            Directory.Delete(dataRoot, recursive: true);
        }
    }

    /// <summary>A windowed player that quits after its first frame; the boot's first log line marks the boot scene's creation.</summary>
    private static TimedProcess FirstFrame(string player, string dataRoot, string display) =>
        TimedProcess.Run(["dotnet", player, "--frames", "1", "--data-root", dataRoot], "ZUVO_VERSION:",
            new Dictionary<string, string> { ["DISPLAY"] = display });

    /// <summary>
    /// The child's .NET runtime reads these variables and writes the trace file itself. The timing
    /// that Boot returns is dropped.
    /// </summary>
    private static void Trace(string player, string dataRoot, string file)
    {
        Boot(player, dataRoot, new Dictionary<string, string>
        {
            ["DOTNET_EnableEventPipe"] = "1",
            ["DOTNET_EventPipeOutputPath"] = file,
            ["DOTNET_EventPipeConfig"] = TraceProviders,
        });
        Print($"Trace of one warm boot: {file} (for example: dotnet-trace report {file} topN)");
    }

    /// <summary>
    /// Takes the milliseconds from group 1 of the pattern in each run's output. A run without the
    /// line leaves the group empty, and the parse throws.
    /// </summary>
    private static double Step(List<TimedProcess> runs, Regex pattern) =>
        Median(runs.Select(r => double.Parse(pattern.Match(r.Output).Groups[1].Value, CultureInfo.InvariantCulture)));

    /// <summary>
    /// Needs at least one value. An odd count gives the middle one (3, 1, 2 gives 2), an even count
    /// the mean of the middle two (4, 1, 3, 2 gives 2.5).
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Labels for the timeline: "ZUVO_VERSION:" loses its colon, and ReachedMark is cut to "Reached
    /// scene As".
    /// </summary>
    private static string Short(string mark) => mark.Length > 16 ? mark[..16] : mark.TrimEnd(':');

    internal static string Verdict(bool met) => met ? "met" : "NOT MET";

    /// <summary>
    /// Creates the folder under a unique name; the caller has to delete it.
    /// </summary>
    private static string NewDataRoot() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "kesto-boot-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Gives the argument after the first exact match of name, or null when the name is absent or
    /// comes last: "--count 5" gives "5", a lone "--count" gives null and so the default of 10.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Taking a FormattableString keeps the values unformatted until here, so decimals get a point
    /// whatever the machine's culture.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// In this and the next two patterns group 1 holds whole milliseconds, which Step reads. The
    /// text must match the player's log to the letter.
    /// </summary>
    [GeneratedRegex("获取服务器配置结束,耗时:(\\d+)毫秒")]
    private static partial Regex ConfigTime();

    [GeneratedRegex("检测版本更新结束,耗时:(\\d+)毫秒")]
    private static partial Regex VersionTime();

    [GeneratedRegex("加载程序集结束,耗时:(\\d+)毫秒")]
    private static partial Regex ModuleTime();
}
