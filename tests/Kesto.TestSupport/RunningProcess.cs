using System.Diagnostics;
using System.Text;

namespace Kesto.TestSupport;

/// <summary>A .NET program run with <c>dotnet</c> as its own process (the same process: env hands over to it), whose output lines a test can wait on while it runs.</summary>
public sealed class RunningProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly List<(string Text, TaskCompletionSource<bool> Seen)> _waits = [];
    private bool _outputEnded;

    private RunningProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => OnOutput(e.Data);
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) OnOutput(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static RunningProcess Start(string assembly, params IEnumerable<string> args) => Start(assembly, args, new Dictionary<string, string>());

    /// <summary>Starts it with these variables added to its environment.</summary>
    public static RunningProcess Start(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        // As from a terminal, where Ctrl+C reaches the program: a test run started in the background inherits an
        // ignored SIGINT, which the program would inherit in turn.
        var start = new ProcessStartInfo("env")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in (string[])["--default-signal=INT", "dotnet", assembly, .. args]) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return new RunningProcess(Process.Start(start)!);
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>True once a line holding <paramref name="text"/> is out; false when the output ends or the time passes first.</summary>
    public async Task<bool> WaitForLineAsync(string text, TimeSpan limit)
    {
        var seen = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_output)
        {
            if (_output.ToString().Contains(text, StringComparison.Ordinal)) return true;
            if (_outputEnded) return false;
            _waits.Add((text, seen));
        }
        try
        {
            return await seen.Task.WaitAsync(limit);
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>The exit code once the process has ended and its output is read, or null when the time passes first.</summary>
    public async Task<int?> WaitForExitAsync(TimeSpan limit)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await _process.WaitForExitAsync(cancel.Token);
            return _process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>Kills the process and what it started, and gives its exit code.</summary>
    public async Task<int> KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        return _process.ExitCode;
    }

    private void OnOutput(string? line)
    {
        lock (_output)
        {
            if (line is null)
            {
                _outputEnded = true;
                foreach (var wait in _waits) wait.Seen.TrySetResult(false);
                _waits.Clear();
                return;
            }
            _output.AppendLine(line);
            _waits.RemoveAll(wait => line.Contains(wait.Text, StringComparison.Ordinal) && wait.Seen.TrySetResult(true));
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
