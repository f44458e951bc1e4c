using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace BenchShared;

/// <summary>
/// The job a benchmark runs unless the command line names one (--job Dry for a single quick pass): unlike a
/// SimpleJob, it gives way to the named job instead of running beside it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class DefaultJobAttribute(RunStrategy strategy, int warmupCount, int iterationCount, int invocationCount = 0)
    : JobConfigBaseAttribute(Create(strategy, warmupCount, iterationCount, invocationCount))
{
    private static Job Create(RunStrategy strategy, int warmupCount, int iterationCount, int invocationCount)
    {
        var job = Job.Default.WithId("Full").WithStrategy(strategy).WithLaunchCount(1).WithWarmupCount(warmupCount).WithIterationCount(iterationCount);
        // One invocation an iteration measures single calls, so nothing may be unrolled.
        if (invocationCount > 0) job = job.WithInvocationCount(invocationCount).WithUnrollFactor(1);
        return job.AsDefault();
    }
}
