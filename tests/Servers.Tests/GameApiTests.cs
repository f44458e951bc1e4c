/*
 * Checks the game endpoints over HTTP: who may call them, which paths exist, which stakes are
 * accepted and how balances move. Each test starts its own server, or one per run where runs are
 * compared, and calls it through the Loopback helpers. Those that expect a refusal use
 * PostJsonAsync, because GameAsync and its wrappers fail on any unsuccessful status. Balances are
 * read both from the answers and from the server's Accounts, so the two views have to agree.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Kesto.Servers.Tests;

public class GameApiTests
{
    public static TheoryData<string> Games => ["vx_10001", "vx_10003", "vx_10005"];

    /// <summary>
    /// A null token sends no header, while the empty string sends an empty one. The capitalised and
    /// the shortened token show that tokens are compared whole and with case.
    /// </summary>
    [Theory]
    [InlineData(null, "gameinfo")]
    [InlineData("", "gameinfo")]
    [InlineData("not-a-token", "gameinfo")]
    [InlineData("TEST-TOKEN-ONE", "spin")]
    [InlineData(null, "spin")]
    [InlineData("test-token-on", "spin")]
    public async Task WithoutAValidTokenEveryGameAnswers401(string? token, string action)
    {
        await using var server = await Loopback.StartAsync();
        foreach (var game in Games)
        {
            using var response = await Loopback.PostJsonAsync(server.GameApiUrl + game + "/" + action, "{ \"Bet\": 100 }", token);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Contains("x-vx-token", await response.Content.ReadAsStringAsync());
        }
        // The stake of 100 would be a valid spin, so an unchanged balance shows that refusal comes
        // before any charge.
        Assert.Equal(server.Options.StartBalance, server.Accounts.GetBalance(Loopback.Token));
    }

    /// <summary>
    /// Covers an unknown game, an unknown action, an action in the wrong case, a missing action and
    /// an extra segment. The token is valid, so the 404 can't be mistaken for a refusal of the
    /// caller.
    /// </summary>
    [Theory]
    [InlineData("vx_10002/gameinfo")]
    [InlineData("vx_10001/history")]
    [InlineData("vx_10001/GameInfo")]
    [InlineData("vx_10001")]
    [InlineData("vx_10001/spin/again")]
    public async Task UnknownGamesAndActionsAre404(string path)
    {
        await using var server = await Loopback.StartAsync();
        using var response = await Loopback.PostJsonAsync(server.GameApiUrl + path, "{}", Loopback.Token);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task TheUrlIsTheBaseUrlTheGameIdASlashAndThePath()
    {
        await using var server = await Loopback.StartAsync();
        Assert.Equal(server.BaseUrl + "/gameapi/", server.GameApiUrl);
        using var response = await Loopback.PostJsonAsync(server.BaseUrl + "/gameapi/vx_10003/spin", "{ \"Bet\": 100 }", Loopback.Token);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public async Task GameInfoAnswersTheBalanceAndTheLadder(string game)
    {
        // The ladder is deliberately out of order; the answer must give it as configured, not
        // sorted.
        var options = Loopback.Options with { StartBalance = 123_456, BetGrade = [300, 100, 700] };
        await using var server = await Loopback.StartAsync(options);

        var info = await Loopback.GameInfoAsync(server, game);

        Assert.Equal(123_456, (long)info["Balance"]!);
        Assert.Equal([300, 100, 700], info["BetGrade"]!.AsArray().Select(b => (long)b!));
        // No spin has been made yet, so the round that comes with the information carries no win.
        Assert.Equal(0, (long)info["Data"]!["AllScore"]!);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public async Task SpinsTakeTheStakeAndAddTheWin(string game)
    {
        await using var server = await Loopback.StartAsync();
        var balance = server.Options.StartBalance;
        var wins = 0;
        for (var i = 0; i < 60; i++)
        {
            // Steps through the ladder by remainder, so each rung is staked in turn.
            var bet = server.Options.BetGrade[i % server.Options.BetGrade.Count];
            var answer = await Loopback.SpinAsync(server, game, bet);
            var round = answer["Data"]!;
            var win = (long)round["AllScore"]!;
            // A free round costs nothing although a bet is sent. From 1000 with a bet of 100 and a
            // win of 30, a paid round leads to 930 and a free one to 1030.
            var stake = (bool)round["IsFree"]! ? 0 : bet;
            balance += win - stake;
            wins += win > 0 ? 1 : 0;
            Assert.Equal(balance, (long)answer["Balance"]!);
            Assert.Equal(balance, (long)round["Balance"]!);
        }
        Assert.Equal(balance, server.Accounts.GetBalance(Loopback.Token));
        Assert.Equal(balance, (long)(await Loopback.GameInfoAsync(server, game))["Balance"]!);
        // Guards the test itself: if no round won, the sums above would hold without showing that
        // wins are added.
        Assert.True(wins > 0, "60 spins without a win");
    }

    [Fact]
    public async Task OneTokenSharesItsBalanceAcrossGamesAndTokensKeepTheirOwn()
    {
        await using var server = await Loopback.StartAsync();
        server.Accounts.SetBalance(Loopback.Token, 1000);

        var first = await Loopback.SpinAsync(server, "vx_10001", 100);
        var info = await Loopback.GameInfoAsync(server, "vx_10003");

        // The win of the spin isn't known here, so the two answers are compared with each other
        // instead of with a fixed number.
        Assert.Equal((long)first["Balance"]!, (long)info["Balance"]!);
        Assert.Equal(server.Options.StartBalance, (long)(await Loopback.GameInfoAsync(server, "vx_10005", Loopback.OtherToken))["Balance"]!);
    }

    /// <summary>
    /// The stake must be a JSON integer under the exact name "Bet" and equal to a rung of the
    /// ladder. Twenty nines exceed the range of a long and must be refused like the rest, not fail
    /// the server.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[100]")]
    [InlineData("{\"Bet\": \"100\"}")]
    [InlineData("{\"Bet\": 100.5}")]
    [InlineData("{\"bet\": 100}")]
    [InlineData("{\"Bet\": 99999999999999999999}")]
    [InlineData("{\"Bet\": 150}")]
    [InlineData("{\"Bet\": 0}")]
    [InlineData("{\"Bet\": -100}")]
    public async Task SpinsWhoseStakeIsNoRungAreRefusedWith400(string body)
    {
        await using var server = await Loopback.StartAsync();
        foreach (var game in Games)
        {
            using var response = await Loopback.PostJsonAsync(server.GameApiUrl + game + "/spin", body, Loopback.Token);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.NotNull(JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]);
        }
        Assert.Equal(server.Options.StartBalance, server.Accounts.GetBalance(Loopback.Token));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public async Task SpinsAboveTheBalanceAreRefusedWith402AndABalanceEqualToTheStakeSpins(string game)
    {
        await using var server = await Loopback.StartAsync();
        // 499 is one short of the stake, the nearest balance that must be refused; the refusal
        // must also leave it untouched.
        server.Accounts.SetBalance(Loopback.Token, 499);

        using (var refused = await Loopback.PostJsonAsync(server.GameApiUrl + game + "/spin", "{ \"Bet\": 500 }", Loopback.Token))
            Assert.Equal(HttpStatusCode.PaymentRequired, refused.StatusCode);
        Assert.Equal(499, server.Accounts.GetBalance(Loopback.Token));

        server.Accounts.SetBalance(Loopback.Token, 500);
        var answer = await Loopback.SpinAsync(server, game, 500);
        // A balance of 500 less a stake of 500 is zero, so what remains is exactly the win.
        Assert.Equal((long)answer["Data"]!["AllScore"]!, (long)answer["Balance"]!);
    }

    [Fact]
    public async Task TheSameSeedGivesTheSameRounds()
    {
        // Each run needs a fresh server, because the rounds depend on the seed and on the calls
        // made before. The order of calls is the same in each run.
        async Task<List<string>> PlayAsync(int seed)
        {
            await using var server = await Loopback.StartAsync(Loopback.Options with { Seed = seed });
            var answers = new List<string>();
            foreach (var game in Games)
            {
                answers.Add((await Loopback.GameInfoAsync(server, game)).ToJsonString());
                answers.Add((await Loopback.SpinAsync(server, game, 200)).ToJsonString());
            }
            return answers;
        }

        // The answers are compared as whole JSON texts, so round ids and balances have to repeat
        // as well as symbols. For different seeds one differing text is enough.
        Assert.Equal(await PlayAsync(7), await PlayAsync(7));
        Assert.NotEqual(await PlayAsync(7), await PlayAsync(8));
    }
}
