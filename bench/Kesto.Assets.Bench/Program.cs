/*
 * Runs the download benchmark and prints its figures only when the outcome is 0. The memory report
 * is deleted first because each iteration appends to it.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using BenchShared;
using Kesto.Assets.Bench;

// Runs the download benchmark, then prints both throughputs, their ratio and the peak memory growth.
File.Delete(DownloadBenchmark.MemoryReport);
var summary = BenchmarkRunner.Run<DownloadBenchmark>(args: args);
var exitCode = BenchmarkOutcome.ExitCode([summary]);
if (exitCode != 0) return exitCode;
var bytes = (double)DownloadBenchmark.FileCount * DownloadBenchmark.FileSize;
// Arguments can add jobs, so each job gets its own line.
foreach (var job in summary.Reports.GroupBy(r => r.BenchmarkCase.Job.Id))
{
    // Mean is in nanoseconds: 200 MB in a mean of 0.5 s gives 400 MB/s.
    double Throughput(string method) =>
        bytes / 1e6 / (job.Single(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method).ResultStatistics!.Mean / 1e9);
    var ours = Throughput(nameof(DownloadBenchmark.Ours));
    var curl = Throughput(nameof(DownloadBenchmark.Curl));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{job.Key}: ours: {ours:F0} MB/s, curl: {curl:F0} MB/s, ratio: {ours / curl:F2} (target >= 0.9)"));
}
// The worst iteration counts, in units of 1,048,576 bytes.
var growth = File.ReadAllLines(DownloadBenchmark.MemoryReport).Select(l => long.Parse(l, CultureInfo.InvariantCulture)).Max() / 1048576.0;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak working-set growth during our download: {growth:F1} MB (target <= 64)"));
return 0;
