/*
 * Runs the server command inside the test process and checks what its options, a settings file and
 * bad values lead to. Start launches it with captured output, and BaseUrlAsync waits for the first
 * line, which carries the bound URL that requests are then sent to. A server that came up keeps
 * running until the Stop token is cancelled, and only then does Exit give its code, so such tests
 * cancel before they await it. The last tests skip the command line and load or start from
 * StandInOptions directly.
 */
using System.CommandLine;
using System.Net;
using System.Text.Json.Nodes;
using Kesto.Servers.Hosting;

namespace Kesto.Servers.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private sealed record Run(Task<int> Exit, LineWriter Output, LineWriter Error, CancellationTokenSource Stop);

    private static Run Start(params string[] args)
    {
        var output = new LineWriter();
        var error = new LineWriter();
        var stop = new CancellationTokenSource();
        // A null timeout turns off the library's own handling of termination signals, which leaves
        // the token as the way to end a run.
        var configuration = new InvocationConfiguration { Output = output, Error = error, ProcessTerminationTimeout = null };
        var exit = StandInCommand.Create().Parse(args).InvokeAsync(configuration, stop.Token);
        return new Run(exit, output, error, stop);
    }

    private static async Task<string> BaseUrlAsync(Run run)
    {
        var line = await run.Output.ReadLineAsync();
        Assert.StartsWith(StandInCommand.ListeningLine + "http://127.0.0.1:", line);
        return line[StandInCommand.ListeningLine.Length..];
    }

    [Fact]
    public async Task OptionsSetTheServerAndTheFirstLineNamesItsUrl()
    {
        _folder.Write("Android/DefaultPackage.version", "3"u8.ToArray());
        // Port 0 lets the system pick a free port, so the URL has to be read from the output, and
        // "{base}" can be filled in only after binding.
        var run = Start(
            "--port", "0", "--resource-root", _folder.Path, "--update-server-url", "http://updates.test/",
            "--tokens", "tok-a,tok-b", "--start-balance", "777", "--fault", "standby=500", "--fault", "config/b=404",
            "--standby-url", "{base}/config/b", "--seed", "5");
        var baseUrl = await BaseUrlAsync(run);

        using (var config = await Loopback.ConfigRequestAsync(baseUrl + "/config/default"))
            Assert.Equal("http://updates.test/", (string?)JsonNode.Parse(await config.Content.ReadAsStringAsync())!["UpdateServer"]);
        using (var standby = await Loopback.Client.GetAsync(baseUrl + "/standby"))
            Assert.Equal(HttpStatusCode.InternalServerError, standby.StatusCode);
        using (var b = await Loopback.ConfigRequestAsync(baseUrl + "/config/b"))
            Assert.Equal(HttpStatusCode.NotFound, b.StatusCode);
        Assert.Equal("3", await Loopback.Client.GetStringAsync(baseUrl + "/res/Android/DefaultPackage.version?1"));
        using (var info = await Loopback.PostJsonAsync(baseUrl + "/gameapi/vx_10001/gameinfo", "{}", "tok-b"))
            Assert.Equal(777, (long)JsonNode.Parse(await info.Content.ReadAsStringAsync())!["Balance"]!);
        // Deleting /control clears the faults. Until then standby answers 500, so its list can be
        // read only from here on.
        using (await Loopback.Client.DeleteAsync(baseUrl + "/control")) { }
        Assert.Equal($"[\"{baseUrl}/config/b\"]", await Loopback.Client.GetStringAsync(baseUrl + "/standby"));

        run.Stop.Cancel();
        Assert.Equal(0, await run.Exit.WaitAsync(TimeSpan.FromSeconds(10)));
        // Once the server has stopped no connection can be made, which HttpClient reports as an
        // exception, not as a status.
        await Assert.ThrowsAsync<HttpRequestException>(() => Loopback.Client.GetAsync(baseUrl + "/standby"));
    }

    [Fact]
    public async Task SettingsFileIsReadAndOptionsOverrideIt()
    {
        // "tokens" beside "StartBalance", the comment line and the comma after the last entry are
        // deliberate: loading must ignore the case of keys and accept both of the others.
        var settings = _folder.Write("servers.json", """
            {
              // comments are allowed
              "tokens": ["from-file"],
              "StartBalance": 42,
              "BetGrade": [10, 20],
              "ServerConfig": { "Channel": "file-channel" },
              "Faults": { "config/a": "down" },
            }
            """u8.ToArray());
        var run = Start("--settings", settings, "--fault", "config/c=garbage");
        var baseUrl = await BaseUrlAsync(run);

        using (var info = await Loopback.PostJsonAsync(baseUrl + "/gameapi/vx_10005/gameinfo", "{}", "from-file"))
        {
            var answer = JsonNode.Parse(await info.Content.ReadAsStringAsync())!;
            Assert.Equal(42, (long)answer["Balance"]!);
            Assert.Equal([10, 20], answer["BetGrade"]!.AsArray().Select(b => (long)b!));
        }
        using (var config = await Loopback.ConfigRequestAsync(baseUrl + "/config/b"))
            Assert.Equal("file-channel", (string?)JsonNode.Parse(await config.Content.ReadAsStringAsync())!["Channel"]);
        await Assert.ThrowsAsync<HttpRequestException>(() => Loopback.ConfigRequestAsync(baseUrl + "/config/a"));
        // Faults from the file and from options are merged by key: config/a from the file stays
        // beside config/c from the command line.
        Assert.Equal("""{"config/a":"down","config/c":"garbage"}""", await Loopback.Client.GetStringAsync(baseUrl + "/control"));

        run.Stop.Cancel();
        Assert.Equal(0, await run.Exit.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// A fault needs a target before the equals sign and a known mode after it, a port must be a
    /// number that is not negative, and the settings file must exist.
    /// </summary>
    [Theory]
    [InlineData("--fault", "standby=sideways")]
    [InlineData("--fault", "=down")]
    [InlineData("--port", "-3")]
    [InlineData("--port", "many")]
    [InlineData("--settings", "/nonexistent/servers.json")]
    public async Task BadOptionsEndTheProgramWithAnError(string option, string value)
    {
        var run = Start(option, value);
        Assert.NotEqual(0, await run.Exit.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task APortInUseIsReportedAsAnError()
    {
        await using var server = await Loopback.StartAsync();
        // The first server still holds this port, so binding fails and the command ends by itself,
        // without a cancel.
        var run = Start("--port", server.Port.ToString());

        Assert.Equal(1, await run.Exit.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.StartsWith("servers: ", await run.Error.ReadLineAsync());
    }

    [Fact]
    public void TheShippedSettingsFileIsValidAndHoldsTokensOfTheSignedForm()
    {
        var options = StandInOptions.Load(Path.Combine(AppContext.BaseDirectory, StandInCommand.DefaultSettingsFile));
        options.Validate();
        Assert.Equal(3, options.Tokens.Count);
        // Checks the form only: two parts of URL-safe Base64 joined by a dot. 68 such characters
        // carry 51 bytes and 43 carry 32.
        Assert.All(options.Tokens, token => Assert.Matches("^[A-Za-z0-9_-]{68}\\.[A-Za-z0-9_-]{43}$", token));
        // Compared by value, so the settings file must leave the whole ServerConfig section at its
        // defaults.
        Assert.Equal(new ServerConfig(), options.ServerConfig);
    }

    /// <summary>
    /// Each entry sets one bad value and leaves the rest at their defaults, so a refusal can be put
    /// down to that value. 70000, for example, is above 65535, the highest TCP port.
    /// </summary>
    public static TheoryData<StandInOptions> BadOptions => new()
    {
        new StandInOptions { Port = 70000 },
        new StandInOptions { BetGrade = [] },
        new StandInOptions { BetGrade = [100, 0] },
        new StandInOptions { StartBalance = -1 },
        new StandInOptions { Game1Symbols = 0 },
        new StandInOptions { Game5Symbols = 1 },
        new StandInOptions { Tokens = ["ok", ""] },
        new StandInOptions { Faults = new Dictionary<string, string> { ["res"] = "sideways" } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task SettingsThatCannotWorkAreRefusedAtStart(StandInOptions options)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => StandInServer.StartAsync(options));
    }
}
