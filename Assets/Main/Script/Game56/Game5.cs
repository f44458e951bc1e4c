using Kesto;

namespace MainScripts;

/// <summary>Controller of a game 5 screen: five reel columns whose cells may show a background.</summary>
public class Game5 : ReelGameScreen
{
    private static readonly List<int> ColumnSizes = [5, 5, 5, 5, 5];

    public Col5[]? Cols;
    public List<int>? Data;
    private string? Rid;

    public Game5() : base(networkIndex: 2, iconName: "Game5Icon", logsStartPresses: true)
    {
    }

    /// <summary>The money text: the amount in units of 1/10000 shown as a plain decimal number.</summary>
    public static string FormatNumberAsWan(long value) => MoneyText(value);

    /// <summary>Consecutive pieces of <paramref name="arr"/> of the given sizes.</summary>
    public static List<List<int>> SplitArray(List<int> arr, List<int> sizes) => Game3.SplitArray(arr, sizes);

    private protected override void ApplyPlayerState(string data)
    {
        var answer = ReadAnswer(data);
        var round = answer.Data!;
        AdoptLadder(answer.BetGrade);
        Rid = round.Rid;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        Log.Info("Rid:" + round.Rid);
        ShowScore();
        ShowBet();
        var (symbols, backgrounds) = SplitBoard(round);
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++)
        {
            cols[i].BoxPrefab = BoxPrefab;
            cols[i].Icons = Icons;
            cols[i].Init(symbols[i], backgrounds[i]);
        }
    }

    /// <summary>The stake leaves the shown balance at once when the last round id's second and third parts are equal.</summary>
    private protected override bool TakesStakeLocally()
    {
        if (string.IsNullOrEmpty(Rid)) return false;
        var parts = Rid.Split('_');
        return parts.Length >= 3 && parts[1] == parts[2];
    }

    private protected override void StartColumns(string data)
    {
        var answer = ReadAnswer(data);
        var round = answer.Data!;
        Rid = round.Rid;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        Log.Info("Rid:" + round.Rid);
        var (symbols, backgrounds) = SplitBoard(round);
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++) cols[i].StartScroll(symbols[i], backgrounds[i]);
    }

    private protected override long? BalanceIn(string data) => TryReadAnswer<GameResponse5>(data)?.Balance;

    private protected override bool AnyColumnScrolling() => Cols!.Any(c => c.IsScrolling);

    private static GameResponse5 ReadAnswer(string data) => ReadAnswer<GameResponse5>(data, a => a.Data, game: 5);

    private static (List<List<int>> Symbols, List<List<int>> Backgrounds) SplitBoard(GameData6 round)
    {
        var symbols = round.Data ?? throw new InvalidDataException("The game 5 round has no symbols \"Data\".");
        var backgrounds = round.DataType ?? throw new InvalidDataException("The game 5 round has no background flags \"DataType\".");
        return (SplitArray(symbols, ColumnSizes), SplitArray(backgrounds, ColumnSizes));
    }
}
