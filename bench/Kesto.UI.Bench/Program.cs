/*
 * Runs the UI benchmarks the arguments select and returns their exit code.
 */
using BenchmarkDotNet.Running;
using BenchShared;

return BenchmarkOutcome.ExitCode([.. BenchmarkSwitcher.FromAssembly(typeof(Kesto.UI.Bench.LayoutAndHitBenchmark).Assembly).Run(args)]);
