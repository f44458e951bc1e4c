/*
 * Turns command line arguments into a running server. Create registers the options and binds
 * RunAsync, which merges the settings, starts the server, prints its address and then waits for
 * cancellation. Fault texts are checked while parsing, so ReadOptions can rely on their form. A
 * failure to read settings or to start gives exit code 1, and cancellation after the start gives
 * 0.
 */
using System.CommandLine;
using Kesto.Servers.Faults;

namespace Kesto.Servers.Hosting;

/// <summary>The program's command line. Settings come from the settings file, then the options given override them.</summary>
internal sealed class StandInCommand
{
    public const string DefaultSettingsFile = "servers.settings.json";
    public const string ListeningLine = "Listening on ";

    private readonly Option<FileInfo?> _settings = new("--settings")
    {
        Description = $"JSON settings file (default: {DefaultSettingsFile} beside the program, when present)",
    };

    private readonly Option<int?> _port = new("--port") { Description = "port on 127.0.0.1; 0 picks a free one" };
    private readonly Option<DirectoryInfo?> _resourceRoot = new("--resource-root") { Description = "folder served under /res/" };
    private readonly Option<string?> _updateServerUrl = new("--update-server-url") { Description = "UpdateServer of the answered configuration" };

    private readonly Option<string[]> _standbyUrls = new("--standby-url")
    {
        Description = "a URL the standby endpoint lists (repeatable; replaces the settings' list)",
    };

    private readonly Option<string[]> _tokens = new("--tokens") { Description = "accepted x-vx-token values, comma-separated (replaces the settings' tokens)" };
    private readonly Option<long?> _startBalance = new("--start-balance") { Description = "balance of a new token, in units of 1/10000" };
    private readonly Option<int?> _seed = new("--seed") { Description = "seed of the round generator" };

    private readonly Option<string[]> _faults = new("--fault")
    {
        Description = $"endpoint=mode, repeatable; modes: {FaultMode.Forms}",
    };

    private readonly Option<bool> _verbose = new("--verbose") { Description = "print one line per request" };

    private StandInCommand()
    {
        // An error added here stops the command before RunAsync is invoked, and each malformed
        // text gets its own message.
        _faults.Validators.Add(result =>
        {
            foreach (var text in result.GetValueOrDefault<string[]>() ?? [])
            {
                if (!TryParseFault(text, out _, out _))
                    result.AddError($"--fault \"{text}\" is not endpoint=mode with a mode of {FaultMode.Forms}.");
            }
        });
    }

    public static RootCommand Create()
    {
        var command = new StandInCommand();
        var root = new RootCommand("Local stand-ins of the configuration, resource and game API servers, on 127.0.0.1.")
        {
            command._settings, command._port, command._resourceRoot, command._updateServerUrl, command._standbyUrls,
            command._tokens, command._startBalance, command._seed, command._faults, command._verbose,
        };
        root.SetAction(command.RunAsync);
        return root;
    }

    private async Task<int> RunAsync(ParseResult parse, CancellationToken cancel)
    {
        var output = parse.InvocationConfiguration.Output;
        var error = parse.InvocationConfiguration.Error;
        StandInServer server;
        try
        {
            // Reading the options is inside the try as well, so a missing or invalid settings file
            // ends like a refused port: one line on the error stream and exit code 1.
            server = await StandInServer.StartAsync(ReadOptions(parse, output), cancel);
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"servers: {e.Message}");
            return 1;
        }
        await using (server)
        {
            // The URL holds the port really bound, so with --port 0 this line is how the caller
            // learns it.
            await output.WriteLineAsync(ListeningLine + server.BaseUrl);
            // Flushed at once, because a process reading redirected output may wait for this line
            // while the server stays up.
            await output.FlushAsync(CancellationToken.None);
            try
            {
                // Cancellation is the normal way out of this endless wait, so its exception is
                // swallowed and the server is then disposed.
                await Task.Delay(Timeout.Infinite, cancel);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return 0;
    }

    private StandInOptions ReadOptions(ParseResult parse, TextWriter output)
    {
        var settingsFile = parse.GetValue(_settings)?.FullName ?? Path.Combine(AppContext.BaseDirectory, DefaultSettingsFile);
        // A file named with --settings is loaded even if it does not exist, so a mistyped path is
        // an error. The default file is optional, and built-in settings apply without it.
        var options = parse.GetValue(_settings) is not null || File.Exists(settingsFile)
            ? StandInOptions.Load(settingsFile)
            : new StandInOptions();

        // The nullable type tells an option left out from an explicit 0, so --port 0 still
        // overrides a port in the file.
        if (parse.GetValue(_port) is { } port)
            options = options with { Port = port };
        if (parse.GetValue(_resourceRoot) is { } root)
            options = options with { ResourceRoot = root.FullName };
        if (parse.GetValue(_updateServerUrl) is { } updateServer)
            options = options with { ServerConfig = options.ServerConfig with { UpdateServer = updateServer } };
        // A repeatable option left out gives no elements, which keeps the list from the settings.
        if (parse.GetValue(_standbyUrls) is { Length: > 0 } standby)
            options = options with { StandbyUrls = standby };
        // Values of repeated options are joined into one list: "a, b,,c" gives a, b and c.
        if (parse.GetValue(_tokens) is { Length: > 0 } tokens)
            options = options with { Tokens = [.. tokens.SelectMany(t => t.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))] };
        if (parse.GetValue(_startBalance) is { } balance)
            options = options with { StartBalance = balance };
        if (parse.GetValue(_seed) is { } seed)
            options = options with { Seed = seed };
        if (parse.GetValue(_faults) is { Length: > 0 } faults)
        {
            // Keys ignore case, so a --fault replaces the settings' entry for the same endpoint in
            // other casing, while entries for other endpoints stay. If an endpoint is given twice,
            // the last one wins.
            var all = new Dictionary<string, string>(options.Faults, StringComparer.OrdinalIgnoreCase);
            foreach (var text in faults)
            {
                TryParseFault(text, out var endpoint, out var mode);
                all[endpoint] = mode;
            }
            options = options with { Faults = all };
        }
        if (parse.GetValue(_verbose))
            options = options with { RequestLogger = output.WriteLine };
        return options;
    }

    /// <summary>
    /// Splits at the last '=', so a mode cannot contain one. "/res/=m" gives endpoint "res" and
    /// mode "m", which must then parse as a FaultMode. Text with no '=' or with nothing before it
    /// leaves both parts empty and is refused.
    /// </summary>
    private static bool TryParseFault(string text, out string endpoint, out string mode)
    {
        var cut = text.LastIndexOf('=');
        endpoint = cut > 0 ? text[..cut].Trim().Trim('/') : "";
        mode = cut > 0 ? text[(cut + 1)..] : "";
        return endpoint.Length > 0 && FaultMode.TryParse(mode, out _);
    }
}
