using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(DrelBoot.Bench.WarmBootBenchmark).Assembly).Run(args);
