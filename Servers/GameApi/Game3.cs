/*
 * Draws the rounds of one game and wraps them as answers, while the base class ReelGame does the
 * bookkeeping. Draw fills both boards, lays the tall symbols over the bottom one, builds a list of
 * counted boxes per column and has WaysWin find the wins in those lists. ReelGame calls it with a
 * stake for a spin, and with 0 for the opening board, which therefore wins nothing.
 */
using System.Globalization;
using Kesto.Servers.GameApi.Records;

namespace Kesto.Servers.GameApi;

/// <summary>Game 3: six columns of five rows, some columns holding one tall symbol, and a top strip of four cells over
/// columns 1 to 4. A symbol pays when it shows on three or more columns in a row from the left, per combination;
/// a tall symbol counts once; a winning round may carry a multiplier.</summary>
internal sealed class Game3(StandInOptions options, RoundRandom random) : ReelGame<Data>(options)
{
    public const string GameId = "vx_10003";
    public const int Columns = 6;
    public const int Rows = 5;
    public const int TopCells = 4;
    private const double TallSymbolChance = 0.3;

    /// <summary>Tenths of the stake per way, by the number of columns in a row.</summary>
    private static readonly long[] PayPerWayTenths = [0, 0, 0, 2, 2, 4, 6];

    public override string Id => GameId;

    protected override object Answer(long balance, Data round) =>
        new GameResponse3 { Balance = balance, BetGrade = [.. Options.BetGrade], Data = round, CloseBuyGame = true };

    protected override Data Draw(long bet)
    {
        var symbolCount = Options.Game3Symbols;
        var bottom = new int[Columns * Rows];
        for (var i = 0; i < bottom.Length; i++)
            bottom[i] = random.Next(0, symbolCount);
        var top = new int[TopCells];
        for (var i = 0; i < top.Length; i++)
            top[i] = random.Next(0, symbolCount);

        var tallSymbols = new Dictionary<string, CrossSymbol>();
        var reels = new List<IReadOnlyList<int>>(Columns);
        for (var column = 0; column < Columns; column++)
        {
            // With both at -1, the row test below keeps all five rows of a column that has no tall
            // symbol.
            int first = -1, last = -1;
            if (random.NextDouble() < TallSymbolChance)
            {
                // The upper bound is exclusive, so heights run from 2 to 4. A height of 4 can
                // start at row 0 or 1, which keeps the symbol inside its column.
                var height = random.Next(2, Rows);
                first = random.Next(0, Rows - height + 1);
                last = first + height - 1;
                var symbol = new CrossSymbol
                {
                    FrameType = random.Next(1, 3),
                    PosFirst = column * Rows + first,
                    PosLast = column * Rows + last,
                    Color = random.Next(0, symbolCount),
                };
                tallSymbols[(tallSymbols.Count + 1).ToString(CultureInfo.InvariantCulture)] = symbol;
                // Overwrites the covered cells, so the bottom board that is sent agrees with the
                // tall symbol and with the reel built next.
                Array.Fill(bottom, symbol.Color, symbol.PosFirst, height);
            }
            var reel = new List<int>();
            for (var row = 0; row < Rows; row++)
            {
                // Keeps the first row of a tall symbol and skips the rest: with first 1 and last
                // 3, rows 0, 1 and 4 are added, three boxes in place of five.
                if (row <= first || row > last)
                    reel.Add(bottom[column * Rows + row]);
            }
            if (column is >= 1 and <= TopCells)
                reel.Add(top[column - 1]);
            reels.Add(reel);
        }

        // A stake of 100 with 4 ways on three columns pays 100 * 4 * 2 / 10 = 80. The division
        // truncates for each symbol separately, before the sum.
        var score = WaysWin.Find(reels, 0, symbolCount, 3).Sum(w => bet * w.Ways * PayPerWayTenths[w.Reels] / 10);
        var multiplier = score > 0 ? DrawMultiplier() : 1;
        var win = score * multiplier;
        var boxesPerReel = reels.Select(r => (long)r.Count).ToArray();
        return new Data
        {
            Rid = $"{random.NewRoundId()}_1_1",
            AllScore = win,
            Score = score,
            SpinScore = win,
            Bet = bet,
            WinMultiPlier = multiplier,
            CrossSymbols = tallSymbols,
            WaysNum = boxesPerReel.Aggregate(1L, (product, n) => product * n),
            SymbolNumOfReels = boxesPerReel,
            PanColor = new PanColor { Top = top, Bottom = bottom },
            ProfitScore = win - bet,
            AllBet = bet,
        };
    }

    /// <summary>
    /// The arms are tested in order, so a draw of 0.72 gives 2 and one of 0.95 gives 5.
    /// </summary>
    private long DrawMultiplier() => random.NextDouble() switch
    {
        < 0.70 => 1,
        < 0.85 => 2,
        < 0.95 => 3,
        _ => 5,
    };
}
