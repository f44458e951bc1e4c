/*
 * Sends the two whole-process measurements to their own runners, everything else to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using DrelBoot.Bench;

if (args is [OversizeConfigPeak.Command]) return OversizeConfigPeak.Run();
if (args is ["boot", .. var rest]) return BootFigures.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(WarmBootBenchmark).Assembly).Run(args);
return 0;
