using System.Collections;
using System.Globalization;
using DrelBoot;
using Kesto;
using Kesto.UI;
using Newtonsoft.Json;

namespace MainScripts;

/// <summary>Controller of a game 1 screen: three reel strips, horizontal (<see cref="Type"/> 1) or vertical.</summary>
public class Game : Component
{
    public SceneObject? Tip;
    public int Type = 1;
    public string IconName = "Game1Icon";
    public Col[]? Cols;
    public Sprite[]? Icons;
    public SceneObject? BoxPrefab;
    public TextMeshLabel? BetText;
    public TextMeshLabel? WinText;
    public TextMeshLabel? BalanceText;
    public SceneObject? Rule;
    public SceneObject? Win;
    public TextMeshLabel? SettlementWinText;
    private long[] Bet = [100, 200, 300, 500];
    private int BetIndex;
    private long AllScore;
    private long Balance;
    private bool GameScrolling;

    /// <summary>Seconds of every strip's spin.</summary>
    public static readonly float SCROLL_DURATION = 2f;

    // Indices into the answer's symbol list per strip; -1 is a filler on the strip's entry slot.
    private static readonly int[][] HorizontalTables = [[-1, 0, 1, 2], [-1, 4, 5, 6, 7], [-1, 8, 9, 10]];
    private static readonly int[][] VerticalTables = [[2, 1, 0, -1], [7, 6, 5, 4, -1], [10, 9, 8, -1]];

    protected override void OnStart() => LoadPlayerState().Forget();

    public void StartBtn() => Spin().Forget();

    /// <summary>Bet buttons: 2 one rung up, 1 one rung down.</summary>
    public void SetBetBtn(int type)
    {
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

    /// <summary>Spreads a game 1 symbol list (at least 11 entries) onto the three strips, in <see cref="Cols"/> order.</summary>
    public List<List<int>> GetColsData(List<int> data)
    {
        var tables = Type == 1 ? HorizontalTables : VerticalTables;
        return [.. tables.Select(table => table.Select(index => index == -1 ? -1 : data[index]).ToList())];
    }

    private void ShowBet() => BetText!.Text = FormatNumberAsWan(Bet[BetIndex]);

    private void ShowScore()
    {
        WinText!.Text = FormatNumberAsWan(AllScore);
        BalanceText!.Text = FormatNumberAsWan(Balance);
    }

    private async Task LoadPlayerState()
    {
        Network.Index = 0;
        AudioManager.Instance!.PlayBGM();
        Icons = SpriteSets.Load(IconName);
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        if (error is not null || !Live.Is(this)) return;
        var answer = ReadAnswer(data!);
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
        Bet = ServerLadder(answer.BetGrade);
        AllScore = round.AllScore;
        Balance = answer.Balance;
        ShowScore();
        ShowBet();
    }

    private async Task Spin()
    {
        if (Balance < Bet[BetIndex])
        {
            Tip!.SetActive(!Rule!.ActiveSelf);
            return;
        }
        if (GameScrolling) return;
        GameScrolling = true;
        AudioManager.Instance!.PlayClick();
        var stake = Bet[BetIndex];
        AllScore = 0;
        Balance -= stake;
        ShowScore();
        try
        {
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
            Log.Exception(e, ToString());
            await RecoverFromFailedSpin(stake);
            return;
        }
        StartRoutine(WaitColsAndShowScore());
    }

    /// <summary>Reads the answer whole before taking any of it: an answer that fails half-way leaves the shown state as the spin left it.</summary>
    private void StartColumns(GameResponse answer)
    {
        var round = answer.Data!;
        var lists = GetColsData(SymbolsOf(round));
        AllScore = round.AllScore;
        Balance = answer.Balance;
        var cols = Cols!;
        for (var i = 0; i < cols.Length; i++) cols[i].StartScroll(SCROLL_DURATION, lists[i]);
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
        Balance = answer?.Balance ?? Balance + stakeTaken;
        ShowScore();
        GameScrolling = false;
    }

    private IEnumerator WaitColsAndShowScore()
    {
        while (Cols!.Any(c => c.IsScrolling)) yield return null;
        GameScrolling = false;
        ShowScore();
        WinBtn();
    }

    /// <summary>An empty or missing server ladder keeps the current one; a shorter one keeps the rung in range.</summary>
    private long[] ServerLadder(List<long>? ladder)
    {
        if (ladder is null || ladder.Count == 0) return Bet;
        BetIndex = Math.Min(BetIndex, ladder.Count - 1);
        return [.. ladder];
    }

    private static GameResponse ReadAnswer(string data)
    {
        var answer = JsonConvert.DeserializeObject<GameResponse>(data);
        if (answer?.Data is null) throw new InvalidDataException("The game 1 answer has no round record \"Data\".");
        return answer;
    }

    private static GameResponse? TryReadAnswer(string data)
    {
        try
        {
            return JsonConvert.DeserializeObject<GameResponse>(data);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static List<int> SymbolsOf(GameData round) =>
        round.Data ?? throw new InvalidDataException("The game 1 round has no symbol list \"Data\".");
}
