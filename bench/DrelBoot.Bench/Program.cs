/*
 * Picks by arguments: oversize-config-peak alone, boot with its options, or anything else for
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using BenchShared;
using DrelBoot.Bench;

if (args is [OversizeConfigPeak.Command]) return OversizeConfigPeak.Run();
if (args is ["boot", .. var rest]) return BootFigures.Run(rest);
return BenchmarkOutcome.ExitCode([.. BenchmarkSwitcher.FromAssembly(typeof(WarmBootBenchmark).Assembly).Run(args)]);
