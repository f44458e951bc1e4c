/*
 * Runs a slot screen from its buttons. On start, "gameinfo" fills the balance, score and bet
 * ladder and lays out the reel columns and the top strip; a start press sends "spin" with the
 * stake and passes the answer to the same columns and strip. Both paths turn cross symbols into
 * row tables and cut the flat board into columns before handing them over. GameScrolling admits
 * one spin at a time and is lowered either when the columns rest or when a failed spin has been
 * recovered.
 */
using System.Collections;
using System.Globalization;
using DrelBoot;
using Kesto;
using Kesto.UI;
using Newtonsoft.Json;

namespace MainScripts;

/// <summary>Controller of a game 3 screen: six reel columns with tall cross symbols and the top strip.</summary>
public class Game3 : Component
{
    /// <summary>
    /// Six columns of five rows, so a board needs at least 30 values; SplitArray throws on fewer.
    /// </summary>
    private static readonly List<int> ColumnSizes = [5, 5, 5, 5, 5, 5];

    public SceneObject? Tip;
    public string IconName = "Game3Icon";
    /// <summary>
    /// Picks the path of the music icons in MusicBtn: 2 looks under "BG/BottomBtn/", other values
    /// under "BottomBtn/".
    /// </summary>
    public int Type = 1;
    public Sprite[]? Icons;
    public SceneObject? BoxPrefab;
    public Col3[]? Cols;
    public Top? Top;
    /// <summary>
    /// Stakes in units of 1/10000, so 100 is shown as 0.01. This ladder serves until
    /// LoadPlayerState receives a non-empty one.
    /// </summary>
    private long[] Bet = [100, 200, 300, 500];
    /// <summary>
    /// Index into Bet. SetBetBtn stops it at both ends and ServerLadder lowers it for a shorter
    /// ladder, so Bet[BetIndex] stays in range.
    /// </summary>
    private long BetIndex;
    private long AllScore;
    private long Balance;
    /// <summary>
    /// True from an accepted start press until the columns have stopped or RecoverFromFailedSpin
    /// has ended.
    /// </summary>
    private bool GameScrolling;
    private Dictionary<string, CrossSymbol>? CrossSymbols;
    private int[]? Bottom;
    public TextMeshLabel? BetText;
    public TextMeshLabel? WinText;
    public TextMeshLabel? WinText2;
    public long WinMultiPlier = 1;
    public TextMeshLabel? WinMultiPlierText;
    public TextMeshLabel? BalanceText;
    public SceneObject? Rule;
    public SceneObject? Win;
    public TextMeshLabel? SettlementWinText;

    /// <summary>One row of a column covered by a cross symbol.</summary>
    public class CrossSymbolData
    {
        public string? Id;
        /// <summary>
        /// True on the top row of the symbol; a column uses this entry to handle each symbol once,
        /// not once per covered row.
        /// </summary>
        public bool IsStart;
        /// <summary>
        /// True on the bottom row, the one for which the column queues the tall box during a spin.
        /// </summary>
        public bool IsEnd;
        public int StartPos;
        /// <summary>
        /// Inclusive, so the height in rows is EndPos - StartPos + 1.
        /// </summary>
        public int EndPos;
        public int LHeight;
        public int FrameType;
        public int IconIndex;
    }

    protected override void OnStart() => LoadPlayerState().Forget();

    public void StartBtn() => Spin().Forget();

    /// <summary>Bet buttons: 2 one rung up, 1 one rung down.</summary>
    public void SetBetBtn(int type)
    {
        // At either end of the ladder the rung stays put, though the click still sounds.
        if (type == 2 && BetIndex < Bet.Length - 1) BetIndex++;
        else if (type == 1 && BetIndex > 0) BetIndex--;
        AudioManager.Instance!.PlayClick();
        ShowBet();
    }

    public void MusicBtn()
    {
        var audio = AudioManager.Instance!;
        audio.PlayClick();
        audio.ToggleMusic();
        audio.ToggleSFX();
        var prefix = Type == 2 ? "BG/BottomBtn/" : "BottomBtn/";
        SceneObject.Find(prefix + "音乐开")!.SetActive(audio.musicOn);
        SceneObject.Find(prefix + "音乐关")!.SetActive(!audio.musicOn);
    }

    public void RuleBtn()
    {
        AudioManager.Instance!.PlayClick();
        Rule!.SetActive(!Rule.ActiveSelf);
    }

    public void WinBtn()
    {
        AudioManager.Instance!.PlayClick();
        // With no win the panel is only ever hidden; otherwise the call toggles it.
        // WaitColsAndShowScore calls this too, so a win opens a closed panel without a press.
        if (AllScore == 0 || Win!.ActiveSelf)
        {
            Win!.SetActive(false);
            return;
        }
        SettlementWinText!.Text = "Win:" + FormatNumberAsWan(AllScore);
        Win.SetActive(true);
    }

    public void HallBtn()
    {
        AudioManager.Instance!.PlayClick();
        GameEventCenter.TriggerExitLocalGame();
    }

    /// <summary>The money text: the amount in units of 1/10000 shown as a plain decimal number.</summary>
    public static string FormatNumberAsWan(long value) => (value / 10000.0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Consecutive pieces of <paramref name="arr"/> of the given sizes.</summary>
    public static List<List<int>> SplitArray(List<int> arr, List<int> sizes)
    {
        var result = new List<List<int>>();
        var position = 0;
        foreach (var size in sizes)
        {
            // Values left over after the last size are ignored: 12 values with sizes 5 and 5 give
            // two pieces and drop the last two.
            if (position + size > arr.Count) throw new ArgumentException("Sizes exceed the length of the input list.");
            result.Add(arr.GetRange(position, size));
            position += size;
        }
        return result;
    }

    /// <summary>Seven row-keyed tables: entry 0 is always empty, entry c + 1 belongs to column c.</summary>
    internal static List<Dictionary<int, CrossSymbolData>> ProcessCrossSymbolsForRollers(Dictionary<string, CrossSymbol>? crossSymbols)
    {
        // Even without cross symbols the callers index tables[i + 1], so the tables must exist,
        // empty.
        if (crossSymbols is null || crossSymbols.Count == 0) return [.. Enumerable.Range(0, 7).Select(_ => new Dictionary<int, CrossSymbolData>())];
        var columns = Enumerable.Range(0, 6).Select(_ => new Dictionary<int, CrossSymbolData>()).ToList();
        foreach (var (id, symbol) in crossSymbols)
        {
            // Cells are numbered down each column, five to a column: PosFirst 11 and PosLast 13
            // give column 2, rows 1 to 3. The column comes from PosFirst alone, so a symbol has to
            // lie within one column.
            var column = symbol.PosFirst / 5;
            var first = symbol.PosFirst % 5;
            var last = symbol.PosLast % 5;
            for (var row = first; row <= last; row++)
            {
                // Assigning by key lets a later symbol replace an earlier one on a shared row
                // instead of throwing.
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
        // The empty table in front moves column 0 to entry 1, which is why callers add 1 to the
        // column index.
        return [[], .. columns];
    }

    private void ShowBet() => BetText!.Text = FormatNumberAsWan(Bet[BetIndex]);

    private void ShowScore()
    {
        WinText!.Text = FormatNumberAsWan(AllScore);
        WinText2!.Text = FormatNumberAsWan(AllScore);
        WinMultiPlierText!.Text = "x" + WinMultiPlier.ToString(CultureInfo.InvariantCulture);
        BalanceText!.Text = FormatNumberAsWan(Balance);
    }

    private async Task LoadPlayerState()
    {
        Network.Index = 1;
        AudioManager.Instance!.PlayBGM();
        Icons = SpriteSets.Load(IconName);
        Log.Info(Icons.ToString()!);
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        // The screen may have been destroyed during the await, so it is tested before any field or
        // label is touched.
        if (error is not null || !Live.Is(this)) return;
        var answer = ReadAnswer(data!);
        var round = answer.Data!;
        // Must come before ShowBet, since ServerLadder may also lower BetIndex.
        Bet = ServerLadder(answer.BetGrade);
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
            // Init copies the prefab and indexes the sprites, so both are set first.
            cols[i].BoxPrefab = BoxPrefab;
            cols[i].Icons = Icons;
            cols[i].Init(i, tables[i + 1], parts[i]);
        }
        Top!.Icons = Icons;
        // Top inserts a filler into the list it receives; the spread gives it a list of its own
        // and leaves the answer's array unchanged.
        Top.Init([.. TopOf(round)]);
    }

    private async Task Spin()
    {
        // Tested before GameScrolling, so a press during a spin is measured against the balance
        // already reduced by the stake. The tip is shown only while the rule panel is closed.
        if (Balance < Bet[BetIndex])
        {
            Tip!.SetActive(!Rule!.ActiveSelf);
            return;
        }
        if (GameScrolling)
        {
            Log.Info("StartBtn 拦截");
            return;
        }
        // Raised before the first await, so a second press cannot send another request while this
        // one is pending.
        GameScrolling = true;
        Log.Info("StartBtn");
        AudioManager.Instance!.PlayClick();
        // Kept in a local because the bet buttons still work during the request; the amount sent
        // and the amount given back must be the same.
        var stake = Bet[BetIndex];
        AllScore = 0;
        Balance -= stake;
        ShowScore();
        try
        {
            // Doubled braces are format escapes: a stake of 200 sends { "Bet": 200 }.
            var (data, error) = await Network.RequestAsync("spin", string.Format(CultureInfo.InvariantCulture, "{{ \"Bet\": {0} }}", stake));
            if (!Live.Is(this)) return;
            if (error is not null)
            {
                await RecoverFromFailedSpin(stake);
                return;
            }
            StartColumns(ReadAnswer(data!));
        }
        catch (Exception e) when (Live.Is(this))
        {
            // Answers that cannot be parsed, lack a board or hold too few cells end up here
            // through ReadAnswer and StartColumns, and are treated like a failed request.
            Log.Exception(e, ToString());
            await RecoverFromFailedSpin(stake);
            return;
        }
        StartRoutine(WaitColsAndShowScore());
    }

    /// <summary>Reads the answer whole before taking any of it: an answer that fails half-way leaves the shown state as the spin left it.</summary>
    private void StartColumns(GameResponse3 answer)
    {
        // Steps that can reject the answer, from the board to the top strip, run before the first
        // field is assigned.
        var round = answer.Data!;
        var bottom = BoardOf(round);
        var tables = ProcessCrossSymbolsForRollers(round.CrossSymbols);
        Log.Info(tables.ToString()!);
        var parts = SplitArray([.. bottom], ColumnSizes);
        var top = TopOf(round);
        CrossSymbols = round.CrossSymbols;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        WinMultiPlier = round.WinMultiPlier;
        Bottom = bottom;
        Top!.StartScroll([.. top]);
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++) cols[i].StartScroll(i, tables[i + 1], parts[i]);
    }

    /// <summary>
    /// A spin that failed has taken the stake off the shown balance only: the balance is fetched again, or the stake
    /// given back when that fails too, and the screen is ready to spin again.
    /// </summary>
    private async Task RecoverFromFailedSpin(long stakeTaken)
    {
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        if (!Live.Is(this)) return;
        var answer = error is null ? TryReadAnswer(data!) : null;
        // With 1000 and a stake of 200 the screen shows 800; a readable answer replaces that,
        // otherwise 800 + 200 restores 1000.
        Balance = answer?.Balance ?? Balance + stakeTaken;
        ShowScore();
        // Lowered last, so no new spin starts while the balance is still being settled.
        GameScrolling = false;
    }

    private IEnumerator WaitColsAndShowScore()
    {
        while (Cols!.Any(c => c.IsScrolling)) yield return null;
        // Only the columns are waited for, not the top strip. The new score and balance were
        // stored when the answer arrived but are shown here, so the result does not appear before
        // the reels stop.
        GameScrolling = false;
        ShowScore();
        WinBtn();
    }

    /// <summary>An empty or missing server ladder keeps the current one; a shorter one keeps the rung in range.</summary>
    private long[] ServerLadder(long[]? ladder)
    {
        if (ladder is null || ladder.Length == 0) return Bet;
        // Rung 3 with a ladder of two entries becomes rung 1.
        BetIndex = Math.Min(BetIndex, ladder.Length - 1);
        return ladder;
    }

    private static GameResponse3 ReadAnswer(string data)
    {
        var answer = JsonConvert.DeserializeObject<GameResponse3>(data);
        // Covers both JSON that deserializes to null and an object without a round.
        if (answer?.Data is null) throw new InvalidDataException("The game 3 answer has no round record \"Data\".");
        return answer;
    }

    private static GameResponse3? TryReadAnswer(string data)
    {
        try
        {
            // A missing round is accepted here, unlike in ReadAnswer, because recovery needs only
            // the balance.
            return JsonConvert.DeserializeObject<GameResponse3>(data);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int[] BoardOf(Data round) =>
        round.PanColor?.Bottom ?? throw new InvalidDataException("The game 3 round has no board \"PanColor.Bottom\".");

    private static int[] TopOf(Data round) =>
        round.PanColor?.Top ?? throw new InvalidDataException("The game 3 round has no top strip \"PanColor.Top\".");
}
