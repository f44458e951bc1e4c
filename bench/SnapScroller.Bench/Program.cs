/*
 * Runs the benchmarks the arguments select and turns their summaries into the exit code.
 */
using BenchmarkDotNet.Running;
using BenchShared;

return BenchmarkOutcome.ExitCode([.. BenchmarkSwitcher.FromAssembly(typeof(SnapScroller.Bench.CarouselFrameBenchmark).Assembly).Run(args)]);
