using BenchmarkDotNet.Reports;

namespace BenchShared;

/// <summary>The exit code of a benchmark program: a benchmark without a result fails the run instead of passing silently.</summary>
internal static class BenchmarkOutcome
{
    public static int ExitCode(IReadOnlyCollection<Summary> summaries)
    {
        var problems = summaries.Where(s => s.HasCriticalValidationErrors)
            .Select(s => $"{s.Title} did not run: {string.Join("; ", s.ValidationErrors.Select(e => e.Message))}")
            .Concat(summaries.SelectMany(s => s.Reports).Where(r => !r.Success || r.ResultStatistics is null)
                .Select(r => $"{r.BenchmarkCase.DisplayInfo} has no result: {Cause(r)}"))
            .ToList();
        if (problems.Count == 0 && !summaries.Any(s => s.Reports.Any())) problems.Add("No benchmark ran: check the --filter.");
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>The build's error, or the exceptions that the benchmark's process reported.</summary>
    private static string Cause(BenchmarkReport report)
    {
        if (!report.BuildResult.IsBuildSuccess)
            return "it did not build: " + (report.BuildResult.ErrorMessage ?? report.BuildResult.GenerateException?.Message);
        var exceptions = report.ExecuteResults.SelectMany(e => e.Results)
            .Where(l => l.Contains("Exception:", StringComparison.Ordinal)).Select(l => l.Trim()).Distinct().ToList();
        return exceptions.Count > 0 ? string.Join(" ", exceptions) : "its error is in the log above.";
    }
}
