using System.Globalization;
using Kesto;
using Kesto.UI;

namespace MainScripts;

/// <summary>Controller of a game 3 screen: six reel columns with tall cross symbols and the top strip.</summary>
public class Game3 : ReelGameScreen
{
    private static readonly List<int> ColumnSizes = [5, 5, 5, 5, 5, 5];

    public Col3[]? Cols;
    public Top? Top;
    private Dictionary<string, CrossSymbol>? CrossSymbols;
    private int[]? Bottom;
    public TextMeshLabel? WinText2;
    public long WinMultiPlier = 1;
    public TextMeshLabel? WinMultiPlierText;

    public Game3() : base(networkIndex: 1, iconName: "Game3Icon", logsStartPresses: true)
    {
    }

    /// <summary>One row of a column covered by a cross symbol.</summary>
    public class CrossSymbolData
    {
        public string? Id;
        public bool IsStart;
        public bool IsEnd;
        public int StartPos;
        public int EndPos;
        public int LHeight;
        public int FrameType;
        public int IconIndex;
    }


    /// <summary>The money text: the amount in units of 1/10000 shown as a plain decimal number.</summary>
    public static string FormatNumberAsWan(long value) => MoneyText(value);

    /// <summary>Consecutive pieces of <paramref name="arr"/> of the given sizes.</summary>
    public static List<List<int>> SplitArray(List<int> arr, List<int> sizes)
    {
        var result = new List<List<int>>();
        var position = 0;
        foreach (var size in sizes)
        {
            if (position + size > arr.Count) throw new ArgumentException("Sizes exceed the length of the input list.");
            result.Add(arr.GetRange(position, size));
            position += size;
        }
        return result;
    }

    /// <summary>Seven row-keyed tables: entry 0 is always empty, entry c + 1 belongs to column c.</summary>
    internal static List<Dictionary<int, CrossSymbolData>> ProcessCrossSymbolsForRollers(Dictionary<string, CrossSymbol>? crossSymbols)
    {
        if (crossSymbols is null || crossSymbols.Count == 0) return [.. Enumerable.Range(0, 7).Select(_ => new Dictionary<int, CrossSymbolData>())];
        var columns = Enumerable.Range(0, 6).Select(_ => new Dictionary<int, CrossSymbolData>()).ToList();
        foreach (var (id, symbol) in crossSymbols)
        {
            var column = symbol.PosFirst / 5;
            var first = symbol.PosFirst % 5;
            var last = symbol.PosLast % 5;
            for (var row = first; row <= last; row++)
            {
                columns[column][row] = new CrossSymbolData
                {
                    Id = id,
                    StartPos = first,
                    EndPos = last,
                    LHeight = last - first + 1,
                    IsStart = row == first,
                    IsEnd = row == last,
                    FrameType = symbol.FrameType,
                    IconIndex = symbol.Color,
                };
            }
        }
        return [[], .. columns];
    }

    private protected override void ShowScore()
    {
        base.ShowScore();
        WinText2!.Text = MoneyText(AllScore);
        WinMultiPlierText!.Text = "x" + WinMultiPlier.ToString(CultureInfo.InvariantCulture);
    }

    private protected override void OnSpritesLoaded() => Log.Info(Icons!.ToString()!);

    private protected override void ApplyPlayerState(string data)
    {
        var answer = ReadAnswer(data);
        var round = answer.Data!;
        AdoptLadder(answer.BetGrade);
        AllScore = round.AllScore;
        Balance = answer.Balance;
        WinMultiPlier = round.WinMultiPlier;
        ShowScore();
        ShowBet();
        Log.Info(round.CrossSymbols?.ToString() ?? "Null");
        CrossSymbols = round.CrossSymbols;
        Bottom = BoardOf(round);
        var tables = ProcessCrossSymbolsForRollers(CrossSymbols);
        Log.Info(tables.ToString()!);
        var parts = SplitArray([.. Bottom], ColumnSizes);
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++)
        {
            cols[i].BoxPrefab = BoxPrefab;
            cols[i].Icons = Icons;
            cols[i].Init(i, tables[i + 1], parts[i]);
        }
        Top!.Icons = Icons;
        Top.Init([.. TopOf(round)]);
    }

    private protected override void StartColumns(string data)
    {
        var answer = ReadAnswer(data);
        var round = answer.Data!;
        CrossSymbols = round.CrossSymbols;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        WinMultiPlier = round.WinMultiPlier;
        Bottom = BoardOf(round);
        var tables = ProcessCrossSymbolsForRollers(CrossSymbols);
        Log.Info(tables.ToString()!);
        var parts = SplitArray([.. Bottom], ColumnSizes);
        Top!.StartScroll([.. TopOf(round)]);
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++) cols[i].StartScroll(i, tables[i + 1], parts[i]);
    }

    private protected override long? BalanceIn(string data) => TryReadAnswer<GameResponse3>(data)?.Balance;

    private protected override bool AnyColumnScrolling() => Cols!.Any(c => c.IsScrolling);

    private static GameResponse3 ReadAnswer(string data) => ReadAnswer<GameResponse3>(data, a => a.Data, game: 3);

    private static int[] BoardOf(Data round) =>
        round.PanColor?.Bottom ?? throw new InvalidDataException("The game 3 round has no board \"PanColor.Bottom\".");

    private static int[] TopOf(Data round) =>
        round.PanColor?.Top ?? throw new InvalidDataException("The game 3 round has no top strip \"PanColor.Top\".");
}
