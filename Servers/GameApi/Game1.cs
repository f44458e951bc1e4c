using System.Globalization;
using Kesto.Servers.GameApi.Records;

namespace Kesto.Servers.GameApi;

/// <summary>Game 1: a list of 11 symbols counted from 1, shown on three strips. A symbol pays when every strip shows it,
/// once per combination of one of its cells on each strip.</summary>
internal sealed class Game1(StandInOptions options, RoundRandom random) : ReelGame<GameData>(options)
{
    public const string GameId = "vx_10001";
    public const int SymbolListLength = 11;

    /// <summary>The list entries that each strip shows; entry 3 is shown on none.</summary>
    public static readonly int[][] Strips = [[0, 1, 2], [4, 5, 6, 7], [8, 9, 10]];

    public override string Id => GameId;

    protected override object Answer(long balance, GameData round) =>
        new GameResponse { Balance = balance, BetGrade = [.. Options.BetGrade], Data = round };

    protected override GameData Draw(long bet)
    {
        var symbols = new List<int>(SymbolListLength);
        for (var i = 0; i < SymbolListLength; i++)
            symbols.Add(random.Next(1, Options.Game1Symbols + 1));
        var hitLine = new Dictionary<string, HitLineData>();
        long win = 0, ways = 0;
        for (var symbol = 1; symbol <= Options.Game1Symbols; symbol++)
        {
            var cells = Strips.Select(strip => strip.Where(i => symbols[i] == symbol).ToList()).ToList();
            if (cells.Any(c => c.Count == 0))
                continue;
            var symbolWays = cells.Aggregate(1L, (product, c) => product * c.Count);
            var score = bet * symbolWays * PayPerWayTenths(symbol) / 10;
            if (score == 0)
                continue;
            ways += symbolWays;
            win += score;
            hitLine[symbol.ToString(CultureInfo.InvariantCulture)] = new HitLineData
            {
                Line = [.. cells.SelectMany(c => c)],
                Score = (int)Math.Min(score, int.MaxValue),
            };
        }
        return new GameData
        {
            Rid = $"{random.NewRoundId()}_1_1",
            AllScore = win,
            Score = win,
            SpinScore = win,
            Data = symbols,
            HitLine = hitLine,
            Bet = bet,
            WaysNum = ways,
            ProfitScore = win - bet,
            AllBet = bet,
        };
    }

    /// <summary>Half a stake per way for symbols 1 and 2, a whole one for 3 and 4, and so on up.</summary>
    private static long PayPerWayTenths(int symbol) => 5 * ((symbol + 1) / 2);
}
