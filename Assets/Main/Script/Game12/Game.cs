namespace MainScripts;

/// <summary>Controller of a game 1 screen: three reel strips, horizontal (<see cref="ReelGameScreen.Type"/> 1) or vertical.</summary>
public class Game : ReelGameScreen
{
    public Col[]? Cols;

    /// <summary>Seconds of every strip's spin.</summary>
    public static readonly float SCROLL_DURATION = 2f;

    // Indices into the answer's symbol list per strip; -1 is a filler on the strip's entry slot.
    private static readonly int[][] HorizontalTables = [[-1, 0, 1, 2], [-1, 4, 5, 6, 7], [-1, 8, 9, 10]];
    private static readonly int[][] VerticalTables = [[2, 1, 0, -1], [7, 6, 5, 4, -1], [10, 9, 8, -1]];

    public Game() : base(networkIndex: 0, iconName: "Game1Icon", logsStartPresses: false)
    {
    }

    /// <summary>The money text: the amount in units of 1/10000 shown as a plain decimal number.</summary>
    public static string FormatNumberAsWan(long value) => MoneyText(value);

    /// <summary>Spreads a game 1 symbol list (at least 11 entries) onto the three strips, in <see cref="Cols"/> order.</summary>
    public List<List<int>> GetColsData(List<int> data)
    {
        var tables = Type == 1 ? HorizontalTables : VerticalTables;
        return [.. tables.Select(table => table.Select(index => index == -1 ? -1 : data[index]).ToList())];
    }

    private protected override void ApplyPlayerState(string data)
    {
        var answer = ReadAnswer(data);
        var round = answer.Data!;
        var lists = GetColsData(SymbolsOf(round));
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++)
        {
            cols[i].BoxPrefab = BoxPrefab;
            cols[i].Icons = Icons;
            cols[i].Type = Type;
            cols[i].Init(lists[i]);
        }
        AdoptLadder(answer.BetGrade is null ? null : [.. answer.BetGrade]);
        AllScore = round.AllScore;
        Balance = answer.Balance;
        ShowScore();
        ShowBet();
    }

    private protected override void StartColumns(string data)
    {
        var answer = ReadAnswer(data);
        var round = answer.Data!;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        var lists = GetColsData(SymbolsOf(round));
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++) cols[i].StartScroll(SCROLL_DURATION, lists[i]);
    }

    private protected override long? BalanceIn(string data) => TryReadAnswer<GameResponse>(data)?.Balance;

    private protected override bool AnyColumnScrolling() => Cols!.Any(c => c.IsScrolling);

    private static GameResponse ReadAnswer(string data) => ReadAnswer<GameResponse>(data, a => a.Data, game: 1);

    private static List<int> SymbolsOf(GameData round) =>
        round.Data ?? throw new InvalidDataException("The game 1 round has no symbol list \"Data\".");
}
