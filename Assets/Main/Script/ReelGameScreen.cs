using System.Collections;
using System.Globalization;
using DrelBoot;
using Kesto;
using Kesto.UI;
using Newtonsoft.Json;

namespace MainScripts;

/// <summary>
/// What the three reel game controllers share: the bet ladder, the money labels, the spin round trip and the sound,
/// rules, win and hall buttons. Each game adds its columns and how it reads its answers.
/// </summary>
public abstract class ReelGameScreen : Component
{
    public SceneObject? Tip;
    public int Type = 1;
    public string IconName;
    public Sprite[]? Icons;
    public SceneObject? BoxPrefab;
    public TextMeshLabel? BetText;
    public TextMeshLabel? WinText;
    public TextMeshLabel? BalanceText;
    public SceneObject? Rule;
    public SceneObject? Win;
    public TextMeshLabel? SettlementWinText;
    private protected long[] Bet = [100, 200, 300, 500];
    private protected long BetIndex;
    private protected long AllScore;
    private protected long Balance;
    private protected bool GameScrolling;

    private readonly int networkIndex;
    private readonly bool logsStartPresses;

    private protected ReelGameScreen(int networkIndex, string iconName, bool logsStartPresses)
    {
        this.networkIndex = networkIndex;
        this.logsStartPresses = logsStartPresses;
        IconName = iconName;
    }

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
        SettlementWinText!.Text = "Win:" + MoneyText(AllScore);
        Win.SetActive(true);
    }

    public void HallBtn()
    {
        AudioManager.Instance!.PlayClick();
        GameEventCenter.TriggerExitLocalGame();
    }

    /// <summary>The money text: the amount in units of 1/10000 shown as a plain decimal number.</summary>
    private protected static string MoneyText(long value) => (value / 10000.0).ToString(CultureInfo.InvariantCulture);

    private protected void ShowBet() => BetText!.Text = MoneyText(Bet[BetIndex]);

    private protected virtual void ShowScore()
    {
        WinText!.Text = MoneyText(AllScore);
        BalanceText!.Text = MoneyText(Balance);
    }

    /// <summary>Runs right after the symbol sprites are loaded, before the player's state is asked for.</summary>
    private protected virtual void OnSpritesLoaded()
    {
    }

    /// <summary>Applies the "gameinfo" answer: ladder, labels and the columns' starting symbols.</summary>
    private protected abstract void ApplyPlayerState(string data);

    /// <summary>Whether a spin takes the stake off the shown balance before the answer comes.</summary>
    private protected virtual bool TakesStakeLocally() => true;

    /// <summary>Reads the "spin" answer and starts the columns on its symbols.</summary>
    private protected abstract void StartColumns(string data);

    /// <summary>The top-level balance of an answer, or null when the answer cannot be read.</summary>
    private protected abstract long? BalanceIn(string data);

    private protected abstract bool AnyColumnScrolling();

    /// <summary>An empty or missing server ladder keeps the current one; a shorter one keeps the rung in range.</summary>
    private protected void AdoptLadder(long[]? ladder)
    {
        if (ladder is null || ladder.Length == 0) return;
        BetIndex = Math.Min(BetIndex, ladder.Length - 1);
        Bet = ladder;
    }

    /// <summary>Game <paramref name="game"/>'s answer, which must carry its round record.</summary>
    private protected static T ReadAnswer<T>(string data, Func<T, object?> roundOf, int game) where T : class
    {
        var answer = JsonConvert.DeserializeObject<T>(data);
        if (answer is null || roundOf(answer) is null)
            throw new InvalidDataException($"The game {game} answer has no round record \"Data\".");
        return answer;
    }

    private protected static T? TryReadAnswer<T>(string data) where T : class
    {
        try
        {
            return JsonConvert.DeserializeObject<T>(data);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private async Task LoadPlayerState()
    {
        Network.Index = networkIndex;
        AudioManager.Instance!.PlayBGM();
        Icons = SpriteSets.Load(IconName);
        OnSpritesLoaded();
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        if (error is not null || !Live.Is(this)) return;
        ApplyPlayerState(data!);
    }

    private async Task Spin()
    {
        if (Balance < Bet[BetIndex])
        {
            Tip!.SetActive(!Rule!.ActiveSelf);
            return;
        }
        if (GameScrolling)
        {
            if (logsStartPresses) Log.Info("StartBtn 拦截");
            return;
        }
        GameScrolling = true;
        if (logsStartPresses) Log.Info("StartBtn");
        AudioManager.Instance!.PlayClick();
        var stake = Bet[BetIndex];
        var stakeTaken = 0L;
        if (TakesStakeLocally())
        {
            AllScore = 0;
            Balance -= stake;
            stakeTaken = stake;
            ShowScore();
        }
        try
        {
            var (data, error) = await Network.RequestAsync("spin", string.Format(CultureInfo.InvariantCulture, "{{ \"Bet\": {0} }}", stake));
            if (!Live.Is(this)) return;
            if (error is not null)
            {
                await RecoverFromFailedSpin(stakeTaken);
                return;
            }
            StartColumns(data!);
        }
        catch (Exception e) when (Live.Is(this))
        {
            Log.Exception(e, ToString());
            await RecoverFromFailedSpin(stakeTaken);
            return;
        }
        StartRoutine(WaitColsAndShowScore());
    }

    /// <summary>
    /// A spin that failed may have taken the stake off the shown balance only: the balance is fetched again, or the
    /// stake given back when that fails too, and the screen is ready to spin again.
    /// </summary>
    private async Task RecoverFromFailedSpin(long stakeTaken)
    {
        var (data, error) = await Network.RequestAsync("gameinfo", "{}");
        if (!Live.Is(this)) return;
        Balance = (error is null ? BalanceIn(data!) : null) ?? Balance + stakeTaken;
        ShowScore();
        GameScrolling = false;
    }

    private IEnumerator WaitColsAndShowScore()
    {
        while (AnyColumnScrolling()) yield return null;
        GameScrolling = false;
        ShowScore();
        WinBtn();
    }
}
