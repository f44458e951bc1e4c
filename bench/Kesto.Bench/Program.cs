/*
 * Runs the benchmarks the arguments select and returns their exit code.
 */
using BenchmarkDotNet.Running;
using BenchShared;

return BenchmarkOutcome.ExitCode([.. BenchmarkSwitcher.FromAssembly(typeof(Kesto.Bench.FrameBenchmark).Assembly).Run(args)]);
