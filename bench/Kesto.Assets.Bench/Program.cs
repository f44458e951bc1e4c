/*
 * Removes the old memory report first, since the benchmark only appends to it, then runs the
 * benchmark and computes the figures from its summary.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Kesto.Assets.Bench;

// Runs the download benchmark, then prints both throughputs, their ratio and the peak memory growth.
File.Delete(DownloadBenchmark.MemoryReport);
var summary = BenchmarkRunner.Run<DownloadBenchmark>(args: args);
var bytes = (double)DownloadBenchmark.FileCount * DownloadBenchmark.FileSize;
// The mean is in nanoseconds: 200 MB with a mean of 400,000,000 ns is 200 / 0.4 = 500 MB/s.
double Throughput(string method) =>
    bytes / 1e6 / (summary.Reports.Single(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method).ResultStatistics!.Mean / 1e9);
var ours = Throughput(nameof(DownloadBenchmark.Ours));
var curl = Throughput(nameof(DownloadBenchmark.Curl));
// Takes the worst run and turns bytes into units of 1,048,576; NaN if no run wrote a line.
var growth = File.Exists(DownloadBenchmark.MemoryReport)
    ? File.ReadAllLines(DownloadBenchmark.MemoryReport).Select(l => long.Parse(l, CultureInfo.InvariantCulture)).Max() / 1048576.0
    : double.NaN;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ours: {ours:F0} MB/s, curl: {curl:F0} MB/s, ratio: {ours / curl:F2} (target >= 0.9)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak working-set growth during our download: {growth:F1} MB (target <= 64)"));
