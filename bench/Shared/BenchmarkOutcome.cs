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
                .Select(r => $"{r.BenchmarkCase.DisplayInfo} has no result: its error is in the log above."))
            .ToList();
        if (problems.Count == 0 && !summaries.Any(s => s.Reports.Any())) problems.Add("No benchmark ran: check the --filter.");
        foreach (var problem in problems) Console.Error.WriteLine(problem);
        return problems.Count == 0 ? 0 : 1;
    }
}
