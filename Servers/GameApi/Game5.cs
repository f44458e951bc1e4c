using Kesto.Servers.GameApi.Records;

namespace Kesto.Servers.GameApi;

/// <summary>Game 5: five columns of five rows. Symbols 1 and up pay when they show on three or more columns in a row
/// from the left, per combination, and their cells get the background flag. Five or more of symbol 0 on a paid spin win
/// three free spins at that spin's stake. The round id is "id_played_total": a paid spin alone is "id_1_1"; with free
/// spins the paid spin is "id_1_4" and the free ones "id_2_4" to "id_4_4", so the stake is due again after a round id
/// whose two counts are equal.</summary>
internal sealed class Game5(StandInOptions options, RoundRandom random) : ReelGame<GameData6>(options)
{
    public const string GameId = "vx_10005";
    public const int Columns = 5;
    public const int Rows = 5;
    public const int Scatter = 0;
    public const int ScattersForFreeSpins = 5;
    public const int FreeSpinsWon = 3;

    /// <summary>Tenths of the stake per way, by the number of columns in a row.</summary>
    private static readonly long[] PayPerWayTenths = [0, 0, 0, 3, 6, 12];

    public override string Id => GameId;

    protected override GameData6 Opening()
    {
        var opening = Draw(bet: 0);
        opening.Rid = $"{random.NewRoundId()}_1_1";
        return opening;
    }

    public override object? TrySpin(Account account, long bet)
    {
        GameData6 round;
        if (account.Game5FreeSpins is { } free)
        {
            free = free with { Played = free.Played + 1 };
            round = Draw(free.Bet);
            round.Rid = free.Rid;
            round.IsFree = true;
            round.Mode = 1;
            round.AllBet = 0;
            round.ProfitScore = Clamp(round.AllScore);
            round.IsEnd = free.Finished;
            account.Game5FreeSpins = free.Finished ? null : free;
        }
        else
        {
            if (account.Balance < bet)
                return null;
            account.Balance -= bet;
            round = Draw(bet);
            var roundId = random.NewRoundId();
            if (round.ScNum >= ScattersForFreeSpins)
            {
                free = new FreeSpins(roundId, 1, 1 + FreeSpinsWon, bet);
                account.Game5FreeSpins = free;
                round.Rid = free.Rid;
                round.GetGamesTimes = FreeSpinsWon;
                round.IsEnd = false;
            }
            else
            {
                round.Rid = $"{roundId}_1_1";
            }
        }
        return Settle(account, round);
    }

    protected override object Answer(long balance, GameData6 round) =>
        new GameResponse5 { Balance = balance, BetGrade = [.. Options.BetGrade], Data = round };

    protected override GameData6 Draw(long bet)
    {
        var symbols = new List<int>(Columns * Rows);
        for (var i = 0; i < Columns * Rows; i++)
            symbols.Add(random.Next(0, Options.Game5Symbols));
        var reels = Enumerable.Range(0, Columns).Select(c => (IReadOnlyList<int>)symbols.GetRange(c * Rows, Rows)).ToList();
        var flags = Enumerable.Repeat(0, Columns * Rows).ToList();
        long win = 0, ways = 0;
        foreach (var hit in WaysWin.Find(reels, Scatter + 1, Options.Game5Symbols - 1, 3))
        {
            var score = bet * hit.Ways * PayPerWayTenths[hit.Reels] / 10;
            if (score == 0)
                continue;
            win += score;
            ways += hit.Ways;
            for (var cell = 0; cell < hit.Reels * Rows; cell++)
            {
                if (symbols[cell] == hit.Symbol)
                    flags[cell] = 1;
            }
        }
        return new GameData6
        {
            AllScore = win,
            Score = win,
            SpinScore = win,
            Data = symbols,
            DataType = flags,
            Bet = bet,
            WaysNum = Clamp(ways),
            ScNum = symbols.Count(s => s == Scatter),
            ProfitScore = Clamp(win - bet),
            AllBet = Clamp(bet),
        };
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
