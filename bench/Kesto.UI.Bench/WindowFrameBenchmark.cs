using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Kesto.Desktop;

namespace Kesto.UI.Bench;

/// <summary>
/// One frame of the gallery with 500 extra sprites and 100 extra labels in a 1280x720 window (under Xvfb in
/// CI): engine step, layout, drawing and presenting, without waiting for the display's rate.
/// </summary>
[Config(typeof(Percentiles))]
public class WindowFrameBenchmark
{
    private HeadlessHost? _host;
    private DesktopWindow? _window;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _window = DesktopWindow.Open("Kesto UI benchmark", 1280, 720);
        _window.Paced = false;
        GalleryScene.Load(extraSprites: 500, extraLabels: 100);
        for (var i = 0; i < 10; i++) _window.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _host?.Dispose();
    }

    [Benchmark]
    public void GalleryFrame() => _window!.Frame(1f / 60f);

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles()
        {
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column());
        }
    }

    private sealed class P99Column : IColumn
    {
        public string Id => "P99";

        public string ColumnName => "P99";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Statistics;

        public int PriorityInCategory => 10;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Time;

        public string Legend => "99th percentile of the frame times";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics is null) return "NA";
            var nanoseconds = statistics.Percentiles.Percentile(99);
            return (nanoseconds / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
