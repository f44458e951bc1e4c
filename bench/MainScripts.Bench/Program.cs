/*
 * Lets the command line choose which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(MainScripts.Bench.Game3SpinBenchmark).Assembly).Run(args);
