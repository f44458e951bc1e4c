/*
 * Starts a command as a child process and times it against one stopwatch that the output handler
 * and the calling thread both read. Handlers for the two output streams fill a shared buffer under
 * one lock, while Run waits for the exit. It returns a record only if the process ended with code
 * 0 and printed the wanted line; otherwise it throws.
 */
using System.Diagnostics;
using System.Text;

namespace DrelBoot.Bench;

/// <summary>
/// One run of a program as a new process: the time from its start to a line of its output and to its exit, and when
/// each line of its output arrived.
/// </summary>
internal sealed record TimedProcess(TimeSpan ToLine, TimeSpan ToExit, int ExitCode, string Output, IReadOnlyList<(TimeSpan At, string Text)> Lines)
{
    /// <summary>When the first line holding <paramref name="mark"/> arrived, or null.</summary>
    public TimeSpan? LineTime(string mark) => Lines.FirstOrDefault(l => l.Text.Contains(mark, StringComparison.Ordinal)).At is var at && at > TimeSpan.Zero ? at : null;

    public static TimedProcess Run(IReadOnlyList<string> command, string lineMark, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        // The first element is the program itself; the rest go in one by one, so an argument with
        // spaces needs no quoting.
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        var output = new StringBuilder();
        var lines = new List<(TimeSpan, string)>();
        // Zero stands for "not seen yet", both in the handler and in the check after the exit.
        var toLine = TimeSpan.Zero;
        // The clock starts before the process does, so the cost of creating the process counts in
        // each time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start.");
        process.OutputDataReceived += (_, e) =>
        {
            var now = clock.Elapsed;
            lock (output)
            {
                // Only the first match sets the time. Data is null when the stream ends, hence the
                // null-conditional call.
                if (toLine == TimeSpan.Zero && e.Data?.Contains(lineMark, StringComparison.Ordinal) == true) toLine = now;
                output.AppendLine(e.Data);
                if (e.Data is not null) lines.Add((now, e.Data));
            }
        };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not end within 60 s.");
        }
        // Taken before the drain below, so waiting for late output does not lengthen the exit
        // time.
        var toExit = clock.Elapsed;
        // The overload with a timeout can return before the last output events have run; this one
        // waits for them, so text and lines are complete.
        process.WaitForExit();
        lock (output)
        {
            var text = output.ToString();
            if (process.ExitCode != 0 || toLine == TimeSpan.Zero)
                throw new InvalidOperationException($"{string.Join(' ', command)} ended with {process.ExitCode} without \"{lineMark}\":\n{text}");
            return new TimedProcess(toLine, toExit, process.ExitCode, text, lines);
        }
    }
}
