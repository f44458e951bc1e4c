/*
 * Lets the command line choose which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kesto.UI.Bench.LayoutAndHitBenchmark).Assembly).Run(args);
