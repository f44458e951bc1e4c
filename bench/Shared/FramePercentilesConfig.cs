/*
 * Adds three statistics columns to the result table of a benchmark that names this configuration.
 * Median and P95 come from BenchmarkDotNet; the 99th percentile is computed by a column class of
 * its own from the same iteration results.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace BenchShared;

/// <summary>Median, 95th and 99th percentile of the iterations beside the default columns (linked into each benchmark project).</summary>
internal sealed class FramePercentilesConfig : ManualConfig
{
    public FramePercentilesConfig()
    {
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column());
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

        public string Legend => "99th percentile of the iterations";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        /// <summary>
        /// Both overloads end in the one below, which ignores the style: the unit is milliseconds
        /// whatever the summary uses.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // A benchmark that failed has no statistics and shows a dash.
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            // Statistics are in nanoseconds, so 16,700,000 becomes 16.700 ms.
            return statistics is null ? "-" : $"{statistics.Percentiles.Percentile(99) / 1_000_000:F3} ms";
        }
    }
}
