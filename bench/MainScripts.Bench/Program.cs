/*
 * Runs the game benchmarks the arguments select and returns their exit code.
 */
using BenchmarkDotNet.Running;
using BenchShared;

return BenchmarkOutcome.ExitCode([.. BenchmarkSwitcher.FromAssembly(typeof(MainScripts.Bench.Game3SpinBenchmark).Assembly).Run(args)]);
