/*
 * Runs a slot screen of five columns whose cells each have a symbol and a background flag.
 * "gameinfo" fills the state and the columns on start; a start press sends "spin", and
 * StartColumns hands the split answer to the columns. The round id kept from the last accepted
 * answer decides whether the next stake leaves the shown balance at once or only when the answer
 * arrives. GameScrolling blocks further spins until WaitColsAndShowScore sees the columns at rest
 * or RecoverFromFailedSpin finishes.
 */
using System.Collections;
using System.Globalization;
using DrelBoot;
using Kesto;
using Kesto.UI;
using Newtonsoft.Json;

namespace MainScripts;

/// <summary>Controller of a game 5 screen: five reel columns whose cells may show a background.</summary>
public class Game5 : Component
{
    /// <summary>
    /// Applied to the symbols and to the flags alike, so each list needs at least 25 values.
    /// </summary>
    private static readonly List<int> ColumnSizes = [5, 5, 5, 5, 5];

    public SceneObject? Tip;
    public string IconName = "Game5Icon";
    public int Type = 1;
    public Sprite[]? Icons;
    public SceneObject? BoxPrefab;
    public Col5[]? Cols;
    public List<int>? Data;
    /// <summary>
    /// Stakes in units of 1/10000, used until the server supplies a non-empty ladder.
    /// </summary>
    private long[] Bet = [100, 200, 300, 500];
    private long BetIndex;
    private long AllScore;
    private long Balance;
    /// <summary>
    /// Id of the last round taken over, read by TakesStakeLocally. A failed spin leaves it alone,
    /// so the next press decides by the same id.
    /// </summary>
    private string? Rid;
    /// <summary>
    /// Raised by an accepted start press, before its request is sent.
    /// </summary>
    private bool GameScrolling;
    public TextMeshLabel? BetText;
    public TextMeshLabel? WinText;
    public TextMeshLabel? BalanceText;
    public SceneObject? Rule;
    public SceneObject? Win;
    public TextMeshLabel? SettlementWinText;

    protected override void OnStart() => LoadPlayerState().Forget();

    public void StartBtn() => Spin().Forget();

    /// <summary>Bet buttons: 2 one rung up, 1 one rung down.</summary>
    public void SetBetBtn(int type)
    {
        // Values other than 1 and 2 leave the rung as it is.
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
        // Closes an open panel, or keeps it closed when nothing was won; the end of a spin runs
        // through here as well.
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
    public static List<List<int>> SplitArray(List<int> arr, List<int> sizes) => Game3.SplitArray(arr, sizes);

    private void ShowBet() => BetText!.Text = FormatNumberAsWan(Bet[BetIndex]);

    private void ShowScore()
    {
        WinText!.Text = FormatNumberAsWan(AllScore);
        BalanceText!.Text = FormatNumberAsWan(Balance);
    }

    private async Task LoadPlayerState()
    {
        Network.Index = 2;
        AudioManager.Instance!.PlayBGM();
        Icons = SpriteSets.Load(IconName);
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        // On an error the built-in ladder and the zero balance remain and the columns get no
        // boxes.
        if (error is not null || !Live.Is(this)) return;
        var answer = ReadAnswer(data!);
        var round = answer.Data!;
        // May lower BetIndex, so it precedes ShowBet.
        Bet = ServerLadder(answer.BetGrade);
        Rid = round.Rid;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        Log.Info("Rid:" + round.Rid);
        ShowScore();
        ShowBet();
        // Throws when either list is missing or short, before any column has been given boxes.
        var (symbols, backgrounds) = SplitBoard(round);
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++)
        {
            // Prefab and sprites go in first because Init creates the column's five boxes from
            // them.
            cols[i].BoxPrefab = BoxPrefab;
            cols[i].Icons = Icons;
            cols[i].Init(symbols[i], backgrounds[i]);
        }
    }

    private async Task Spin()
    {
        // Also applies while a spin runs, as it comes before the GameScrolling test; an open rule
        // panel keeps the tip hidden.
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
        GameScrolling = true;
        Log.Info("StartBtn");
        AudioManager.Instance!.PlayClick();
        // A bet button pressed during the request changes BetIndex but not this spin's stake.
        var stake = Bet[BetIndex];
        // Stays 0 when the stake is not taken here, so recovery never gives back money that was
        // not removed.
        var stakeTaken = 0L;
        if (TakesStakeLocally())
        {
            // Skipped together with the deduction when the id's parts differ: the old score and
            // balance then stay on screen until the columns stop.
            AllScore = 0;
            Balance -= stake;
            stakeTaken = stake;
            ShowScore();
        }
        try
        {
            var (data, error) = await Network.RequestAsync("spin", string.Format(CultureInfo.InvariantCulture, "{{ \"Bet\": {0} }}", stake));
            // A destroyed screen must not start its columns or touch its labels.
            if (!Live.Is(this)) return;
            if (error is not null)
            {
                await RecoverFromFailedSpin(stakeTaken);
                return;
            }
            StartColumns(ReadAnswer(data!));
        }
        catch (Exception e) when (Live.Is(this))
        {
            // Reached for unreadable or incomplete answers; recovery then lowers GameScrolling,
            // without which the start button would stay blocked.
            Log.Exception(e, ToString());
            await RecoverFromFailedSpin(stakeTaken);
            return;
        }
        StartRoutine(WaitColsAndShowScore());
    }

    /// <summary>The stake leaves the shown balance at once when the last round id's second and third parts are equal.</summary>
    private bool TakesStakeLocally()
    {
        if (string.IsNullOrEmpty(Rid)) return false;
        var parts = Rid.Split('_');
        // "a_7_7" gives true and "a_7_8" false; an id with fewer than three parts, or none at all,
        // also gives false.
        return parts.Length >= 3 && parts[1] == parts[2];
    }

    /// <summary>Reads the answer whole before taking any of it: an answer that fails half-way leaves the shown state as the spin left it.</summary>
    private void StartColumns(GameResponse5 answer)
    {
        var round = answer.Data!;
        Log.Info("Rid:" + round.Rid);
        // Splitting comes before the assignments because it throws on a bad board.
        var (symbols, backgrounds) = SplitBoard(round);
        Rid = round.Rid;
        AllScore = round.AllScore;
        Balance = answer.Balance;
        var cols = Cols!;
        // StartScroll marks a column as scrolling before it returns, so WaitColsAndShowScore
        // cannot find the columns at rest too early.
        for (var i = 0; i < cols.Length; i++) cols[i].StartScroll(symbols[i], backgrounds[i]);
    }

    /// <summary>
    /// A spin that failed may have taken the stake off the shown balance only: the balance is fetched again, or the
    /// stake given back when that fails too, and the screen is ready to spin again.
    /// </summary>
    private async Task RecoverFromFailedSpin(long stakeTaken)
    {
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        if (!Live.Is(this)) return;
        var answer = error is null ? TryReadAnswer(data!) : null;
        // If the balance cannot be read, a stake of 200 taken from 1000 is added back to 800; with
        // stakeTaken 0 the balance stays as it was.
        Balance = answer?.Balance ?? Balance + stakeTaken;
        ShowScore();
        GameScrolling = false;
    }

    private IEnumerator WaitColsAndShowScore()
    {
        while (Cols!.Any(c => c.IsScrolling)) yield return null;
        // Until this point the answer's score and balance are held in fields but not yet shown.
        GameScrolling = false;
        ShowScore();
        WinBtn();
    }

    /// <summary>
    /// Both lists use the same cell order, so value r of piece c in each describes row r of column
    /// c.
    /// </summary>
    private static (List<List<int>> Symbols, List<List<int>> Backgrounds) SplitBoard(GameData6 round)
    {
        var symbols = round.Data ?? throw new InvalidDataException("The game 5 round has no symbols \"Data\".");
        var backgrounds = round.DataType ?? throw new InvalidDataException("The game 5 round has no background flags \"DataType\".");
        return (SplitArray(symbols, ColumnSizes), SplitArray(backgrounds, ColumnSizes));
    }

    /// <summary>An empty or missing server ladder keeps the current one; a shorter one keeps the rung in range.</summary>
    private long[] ServerLadder(long[]? ladder)
    {
        if (ladder is null || ladder.Length == 0) return Bet;
        // The index is clamped to the last entry: rung 3 of a two-entry ladder becomes 1.
        BetIndex = Math.Min(BetIndex, ladder.Length - 1);
        return ladder;
    }

    private static GameResponse5 ReadAnswer(string data)
    {
        var answer = JsonConvert.DeserializeObject<GameResponse5>(data);
        if (answer?.Data is null) throw new InvalidDataException("The game 5 answer has no round record \"Data\".");
        return answer;
    }

    private static GameResponse5? TryReadAnswer(string data)
    {
        try
        {
            // Text that is not valid JSON yields null instead of an exception, which lets recovery
            // fall back to returning the stake.
            return JsonConvert.DeserializeObject<GameResponse5>(data);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
