using BenchmarkDotNet.Running;
using DrelBoot.Bench;

if (args is [OversizeConfigPeak.Command])
    return OversizeConfigPeak.Run();
BenchmarkSwitcher.FromAssembly(typeof(WarmBootBenchmark).Assembly).Run(args);
return 0;
