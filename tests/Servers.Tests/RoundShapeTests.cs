/*
 * Plays hundreds of seeded rounds per game and checks that each is consistent in itself: symbol
 * ranges, positions, wins and round ids. RoundsAsync collects the rounds of one server and Ints
 * turns JSON arrays into lists for the checks. The symbol counts are set in the options, so that
 * the upper bounds tested here are known. The last test instead follows one series of free rounds
 * step by step and sets the balance itself.
 */
using System.Text.RegularExpressions;
using System.Text.Json.Nodes;

namespace Kesto.Servers.Tests;

/// <summary>Many seeded rounds per game, each checked against what the reels can show.</summary>
public partial class RoundShapeTests
{
    private const int Spins = 300;

    /// <summary>
    /// Sixteen lower-case hex digits, then the number of the round and the count of rounds in its
    /// series, as in 0123456789abcdef_2_4.
    /// </summary>
    [GeneratedRegex(@"^[0-9a-f]{16}_(\d+)_(\d+)$")]
    private static partial Regex RoundId();

    private static List<int> Ints(JsonNode? array) => [.. array!.AsArray().Select(v => (int)v!)];

    /// <summary>
    /// The first entry is the round given with the game information, before any spin, so the checks
    /// must hold for that one too. With 300 spins the list has 301 entries.
    /// </summary>
    private static async Task<List<JsonNode>> RoundsAsync(StandInServer server, string game)
    {
        var rounds = new List<JsonNode> { (await Loopback.GameInfoAsync(server, game))["Data"]! };
        for (var i = 0; i < Spins; i++)
            rounds.Add((await Loopback.SpinAsync(server, game, 100))["Data"]!);
        return rounds;
    }

    [Fact]
    public async Task Game1RoundsHoldElevenSymbolsCountedFromOneAndTheirWins()
    {
        await using var server = await Loopback.StartAsync(Loopback.Options with { Game1Symbols = 6 });
        // Indexes of the three reels within the flat list of eleven symbols. Index 3 belongs to
        // none of them.
        var strips = new[] { new[] { 0, 1, 2 }, [4, 5, 6, 7], [8, 9, 10] };

        foreach (var round in await RoundsAsync(server, "vx_10001"))
        {
            var symbols = Ints(round["Data"]);
            Assert.Equal(11, symbols.Count);
            // This game counts its symbols from one, so six symbols are 1 to 6; the other two
            // games count from zero.
            Assert.All(symbols, s => Assert.InRange(s, 1, 6));
            var hits = round["HitLine"]!.AsObject();
            Assert.Equal((long)round["AllScore"]!, hits.Sum(h => (long)h.Value!["Score"]!));
            foreach (var (key, hit) in hits)
            {
                var symbol = int.Parse(key);
                var line = Ints(hit!["Line"]);
                // The key of a hit is the symbol itself, and each index in its line must show that
                // symbol.
                Assert.All(line, i => Assert.Equal(symbol, symbols[i]));
                // A win has to touch all three reels; without this check a hit on a single reel
                // would pass.
                Assert.All(strips, strip => Assert.Contains(strip, i => line.Contains(i)));
            }
        }
    }

    [Fact]
    public async Task Game3RoundsFitTheSixByFiveBoardWithTallSymbolsAndATopStrip()
    {
        await using var server = await Loopback.StartAsync(Loopback.Options with { Game3Symbols = 7 });
        var tallSymbols = 0;
        var multipliers = new HashSet<long>();

        foreach (var round in await RoundsAsync(server, "vx_10003"))
        {
            var bottom = Ints(round["PanColor"]!["Bottom"]);
            var top = Ints(round["PanColor"]!["Top"]);
            // Six columns of five cells in one list, column after column, so cell / 5 is the
            // column: cell 7 lies in column 1.
            Assert.Equal(30, bottom.Count);
            Assert.Equal(4, top.Count);
            Assert.All(bottom.Concat(top), s => Assert.InRange(s, 0, 6));

            var covered = new HashSet<int>();
            // Expected number of symbols per column, starting from five single cells. A tall
            // symbol from cell 5 to 7 covers three cells but counts once, so column 1 drops by two
            // to 3, and the top strip brings it to 4.
            var boxes = Enumerable.Repeat(5L, 6).ToArray();
            foreach (var (_, symbol) in round["CrossSymbols"]!.AsObject())
            {
                int first = (int)symbol!["PosFirst"]!, last = (int)symbol["PosLast"]!, color = (int)symbol["Color"]!;
                Assert.InRange(first, 0, 29);
                Assert.Equal(first / 5, last / 5);
                Assert.True(last > first, $"a tall symbol from {first} to {last}");
                Assert.InRange(color, 0, 6);
                Assert.InRange((int)symbol["FrameType"]!, 1, 2);
                for (var cell = first; cell <= last; cell++)
                {
                    // Add returns false for a cell already taken, which catches two tall symbols
                    // that overlap.
                    Assert.True(covered.Add(cell), $"cell {cell} is under two tall symbols");
                    Assert.Equal(color, bottom[cell]);
                }
                boxes[first / 5] -= last - first;
                tallSymbols++;
            }
            // The four symbols of the top strip lie over columns 1 to 4; the two outer columns get
            // none.
            for (var column = 1; column <= 4; column++)
                boxes[column]++;
            Assert.Equal(boxes, round["SymbolNumOfReels"]!.AsArray().Select(n => (long)n!));

            var multiplier = (long)round["WinMultiPlier"]!;
            multipliers.Add(multiplier);
            Assert.Equal((long)round["Score"]! * multiplier, (long)round["AllScore"]!);
        }
        // Make sure that the rounds held tall symbols and differing multipliers, since the checks
        // above would pass without them.
        Assert.True(tallSymbols > 0);
        Assert.True(multipliers.Count > 1, "every round had the same multiplier");
    }

    [Fact]
    public async Task Game5RoundsHoldTwentyFiveSymbolsFlagsAndRoundIdsOfThreeParts()
    {
        await using var server = await Loopback.StartAsync(Loopback.Options with { Game5Symbols = 6 });

        foreach (var round in await RoundsAsync(server, "vx_10005"))
        {
            var symbols = Ints(round["Data"]);
            var flags = Ints(round["DataType"]);
            Assert.Equal(25, symbols.Count);
            Assert.Equal(25, flags.Count);
            Assert.All(symbols, s => Assert.InRange(s, 0, 5));
            Assert.All(flags, f => Assert.InRange(f, 0, 1));
            // Only this direction is checked: a round without a win has no flags set, while a
            // winning round may have any.
            if ((long)round["AllScore"]! == 0)
                Assert.All(flags, f => Assert.Equal(0, f));
            var rid = RoundId().Match((string)round["Rid"]!);
            Assert.True(rid.Success, (string?)round["Rid"]);
            Assert.InRange(int.Parse(rid.Groups[1].Value), 1, int.Parse(rid.Groups[2].Value));
        }
    }

    [Fact]
    public async Task Game5FreeSpinsShareTheRoundIdAndTakeNoStake()
    {
        await using var server = await Loopback.StartAsync();
        JsonObject answer;
        // Spins until a round opens a series of four. The loop has no limit of its own, but a
        // balance below the stake would make SpinAsync fail.
        do
            answer = await Loopback.SpinAsync(server, "vx_10005", 1000);
        while (!((string)answer["Data"]!["Rid"]!).EndsWith("_1_4", StringComparison.Ordinal));
        var roundId = ((string)answer["Data"]!["Rid"]!)[..16];
        Assert.False((bool)answer["Data"]!["IsEnd"]!);

        // With nothing on the account a charged spin would be refused, so the three rounds below
        // can only succeed if they are free. The balance is then the sum of their wins.
        server.Accounts.SetBalance(Loopback.Token, 0);
        var balance = 0L;
        for (var played = 2; played <= 4; played++)
        {
            var info = await Loopback.GameInfoAsync(server, "vx_10005");
            // Asking for the game information must show the last round played and not move the
            // series on.
            Assert.Equal($"{roundId}_{played - 1}_4", (string?)info["Data"]!["Rid"]);

            answer = await Loopback.SpinAsync(server, "vx_10005", 100);
            var round = answer["Data"]!;
            Assert.Equal($"{roundId}_{played}_4", (string?)round["Rid"]);
            Assert.True((bool)round["IsFree"]!);
            // The spin asks for 100, but a free round keeps the stake of 1000 that opened its
            // series.
            Assert.Equal(1000, (long)round["Bet"]!);
            Assert.Equal(played == 4, (bool)round["IsEnd"]!);
            balance += (long)round["AllScore"]!;
            Assert.Equal(balance, (long)answer["Balance"]!);
        }

        // The series is over, so this spin is charged. The balance covers the stake exactly, which
        // leaves only the win.
        server.Accounts.SetBalance(Loopback.Token, 100);
        var paid = await Loopback.SpinAsync(server, "vx_10005", 100);
        Assert.DoesNotMatch("^" + roundId, (string)paid["Data"]!["Rid"]!);
        Assert.False((bool)paid["Data"]!["IsFree"]!);
        Assert.Equal((long)paid["Data"]!["AllScore"]!, (long)paid["Balance"]!);
    }
}
