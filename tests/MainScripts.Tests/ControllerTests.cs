/*
 * Runs the six game scenes against a scripted server and checks what the player sees and what is
 * sent. Each test scripts the answers, opens a scene, which asks for gameinfo by itself, then
 * presses buttons by object name and reads texts, the log and the received requests. Scenes 1, 3
 * and 5 are the games, and each even scene shares the game and paths of the one before it. Amounts
 * are whole numbers shown divided by 10,000, so a balance of 1,000,000 reads "100" and the lowest
 * stake of 100 reads "0.01". RunUntilSettled counts all answers since the scene opened, failures
 * included, so the first spin is answer 2.
 */
using DrelBoot;
using Kesto;

namespace MainScripts.Tests;

public sealed class ControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so scripted answers, statuses and seen
    /// requests do not carry over.
    /// </summary>
    private readonly GameApiServer _server = new();

    public static TheoryData<int> AllScenes => [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Also completes a pending Hold, so an answer still held back when a test ends can finish.
    /// </summary>
    public void Dispose() => _server.Dispose();

    private string Path(int game, string action) => $"/gameapi/vx_1000{game}/{action}";

    /// <summary>
    /// Scripts the answers before loading, because the scene sends its gameinfo request on opening.
    /// Spin answers are used in turn and the last one repeats; without any, a spin gets the
    /// server's default answer.
    /// </summary>
    private GameScreen Open(int scene, string? info = null, params string[] spins)
    {
        // Even scenes step back by one: scene 4 gives 4 - 5 % 2 = 3, while scene 3 gives 3 - 4 % 2
        // = 3.
        var game = scene - (scene + 1) % 2;
        _server.AnswerWith(Path(game, "gameinfo"), info ?? Answers.For(game, 1_000_000));
        if (spins.Length > 0) _server.AnswerWith(Path(game, "spin"), spins);
        return GameScreen.Open(scene, _server.GameApiUrl);
    }

    /// <summary>
    /// Counts spins that reached the server, whatever status they were answered with.
    /// </summary>
    private int SpinRequests => _server.Requests.Count(r => r.Path.EndsWith("/spin", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void StartBeforeTheStateHasArrivedShowsTheTipAndSendsNothing(int scene)
    {
        // Must be set before opening, or gameinfo would be answered and the state would be there
        // when Spin is pressed.
        _server.Hold = new TaskCompletionSource();
        using var screen = Open(scene);
        screen.Host.RunUntil(() => _server.Requests.Count == 1);
        var tip = screen.Child("Tip");

        screen.Press("Spin");
        screen.Host.Step(3);

        Assert.True(tip.ActiveSelf);
        Assert.Single(_server.Requests);
        Assert.DoesNotContain("StartBtn", screen.Host.Log.Texts);
        Assert.Equal(0, screen.Effects.OneShotCount);
        // The tip lasts about 120 frames: it still shows after 3 + 115 = 118 and is gone after
        // 128.
        screen.Host.Step(115);
        Assert.True(tip.ActiveSelf);
        screen.Host.Step(10);
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void LowBalanceWithTheRulesOpenHidesTheTip()
    {
        using var screen = Open(1, Answers.For(1, balance: 50));
        screen.RunUntilSettled(1);
        screen.Press("RuleButton");
        var tip = screen.Child("Tip");
        // Opened by hand, so that its being hidden afterwards can only come from the press on
        // Spin.
        tip.SetActive(true);

        screen.Press("Spin");

        Assert.True(screen.Child("Rule").ActiveSelf);
        Assert.False(tip.ActiveSelf);
        Assert.Equal(0, SpinRequests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void BalanceEqualToTheStakeSpinsAndShowsZeroUntilTheColumnsStop(int scene)
    {
        // The balance equals the stake, so the press leaves exactly 0. The spin's answer brings
        // 70, which must stay hidden behind the "0" until the columns stand still, then show as
        // "0.007".
        using var screen = Open(scene, Answers.For(scene, balance: 100), Answers.For(scene, balance: 70, win: 0));
        screen.RunUntilSettled(1);
        Assert.Equal("0.01", screen.BalanceText);

        screen.Press("Spin");
        Assert.Equal("0", screen.BalanceText);
        screen.Host.RunUntil(() => screen.SuccessfulAnswers == 2);
        screen.Host.Step(10);
        Assert.True(screen.ColumnsSpin);
        Assert.Equal("0", screen.BalanceText);

        screen.RunUntilSettled(2);
        Assert.Equal("0.007", screen.BalanceText);
        Assert.Equal("{ \"Bet\": 100 }", _server.Requests.Last().Body);
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void BetButtonsStopAtTheEndsOfTheLadderButStillClick(int scene)
    {
        using var screen = Open(scene);
        screen.RunUntilSettled(1);

        screen.Press("BetDown");
        Assert.Equal("0.01", screen.BetText);
        Assert.Equal(1, screen.Effects.OneShotCount);
        // The spread runs the query here, pressing and reading in turn. From "0.01" three presses
        // reach the top rung, and two more leave it there. No frame passes, so the sounds pile up
        // to 1 + 5 = 6, those at the ends included.
        string[] shown = [.. Enumerable.Range(0, 5).Select(_ =>
        {
            screen.Press("BetUp");
            return screen.BetText;
        })];

        Assert.Equal(["0.02", "0.05", "0.1", "0.1", "0.1"], shown);
        Assert.Equal(6, screen.Effects.OneShotCount);
    }

    [Fact]
    public void RungChosenBeforeTheServersLadderStaysChosen()
    {
        _server.Hold = new TaskCompletionSource();
        using var screen = Open(5);
        screen.Host.RunUntil(() => _server.Requests.Count == 1);

        screen.Press("BetUp");
        screen.Press("BetUp");
        // Before the answer the third rung is 0.03, in the server's ladder it is 0.05. The
        // position on the ladder is kept, not the amount.
        Assert.Equal("0.03", screen.BetText);
        _server.Hold.SetResult();
        screen.RunUntilSettled(1);

        Assert.Equal("0.05", screen.BetText);
    }

    [Theory]
    [InlineData(1, "BottomBtn/")]
    [InlineData(2, "BG/BottomBtn/")]
    [InlineData(4, "BG/BottomBtn/")]
    [InlineData(5, "BottomBtn/")]
    public void MusicButtonSwitchesMusicAndEffectsTogether(int scene, string prefix)
    {
        using var screen = Open(scene);
        screen.RunUntilSettled(1);
        // Two objects stand for the two states, and a press on one hides it and shows the other.
        // Their path differs between scenes, hence the prefix.
        var on = screen.Root.Find(prefix + "音乐开")!;
        var off = screen.Root.Find(prefix + "音乐关")!;
        var audio = AudioManager.Instance!;

        screen.Press("音乐开");
        Assert.Equal((false, false, true, true, false, true), (audio.musicOn, audio.sfxOn, screen.Music.Mute, screen.Effects.Mute, on.ActiveSelf, off.ActiveSelf));
        Assert.False(screen.Music.IsPlaying);
        screen.Host.Step(10);

        screen.Press("音乐关");
        Assert.Equal((true, true, false, false, true, false), (audio.musicOn, audio.sfxOn, screen.Music.Mute, screen.Effects.Mute, on.ActiveSelf, off.ActiveSelf));
        Assert.True(screen.Music.IsPlaying);
        // Zero means the music started over instead of going on from where it was stopped. The
        // effect count of 0 below shows that these buttons make no click.
        Assert.Equal(0, screen.Music.Time);
        Assert.Equal(0, screen.Effects.OneShotCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void WinPanelOpensOnAWinAndClosesWhenStillOpenOrOnNoWin(int scene)
    {
        var game = scene - (scene + 1) % 2;
        using var screen = Open(scene, null,
            Answers.For(game, 1_000_500, win: 500), Answers.For(game, 1_000_600, win: 200), Answers.For(game, 1_000_800, win: 300), Answers.For(game, 1_000_700, win: 0));
        screen.RunUntilSettled(1);
        var panel = screen.Child("Win");
        var shown = new List<(bool, string)>();
        for (var spin = 1; spin <= 4; spin++)
        {
            screen.Press("Spin");
            screen.RunUntilSettled(1 + spin);
            shown.Add((panel.ActiveSelf, panel.Find("Text")!.GetComponent<Kesto.UI.TextMeshLabel>()!.Text));
        }

        // The second win finds the panel still open and closes it, leaving the old text; the third
        // opens it with 300 / 10,000 = 0.03. The last spin wins nothing and closes it again.
        Assert.Equal([(true, "Win:0.05"), (false, "Win:0.05"), (true, "Win:0.03"), (false, "Win:0.03")], shown);
        Assert.Equal("0", screen.WinText);
        Assert.Equal("100.07", screen.BalanceText);
    }

    /// <summary>
    /// In these cases the press takes the stake and clears the win only for the id whose last two
    /// numbers are equal. With unequal numbers, an empty id or a missing part, both texts wait for
    /// the answer.
    /// </summary>
    [Theory]
    [InlineData("a_3_3", true)]
    [InlineData("a_1_3", false)]
    [InlineData("", false)]
    [InlineData("a_3", false)]
    public void Game5TakesTheStakeLocallyByTheRoundId(string rid, bool taken)
    {
        _server.Hold = null;
        using var screen = Open(5, Answers.For(5, 1_000_000, win: 40, rid: rid), Answers.For(5, 999_900, rid: "b_1_1"));
        screen.RunUntilSettled(1);
        Assert.Equal(("100", "0.004"), (screen.BalanceText, screen.WinText));

        screen.Press("Spin");

        // Read before any frame runs, so this is the local change alone: 1,000,000 - 100 reads
        // "99.99", and the win of 40 from gameinfo, "0.004", gives way to "0".
        Assert.Equal(taken ? ("99.99", "0") : ("100", "0.004"), (screen.BalanceText, screen.WinText));
        Assert.Contains("Rid:" + rid, screen.Host.Log.Texts);
        screen.RunUntilSettled(2);
        Assert.Equal("{ \"Bet\": 100 }", _server.Requests.Last().Body);
        Assert.Contains("Rid:b_1_1", screen.Host.Log.Texts);
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void HallButtonRaisesTheExitEvent(int scene)
    {
        using var screen = Open(scene);
        var raised = 0;
        void Count() => raised++;
        GameEventCenter.OnExitLocalGame += Count;
        // No frame runs before the check, so the event must be raised within the click itself.
        screen.Press("Hall");

        Assert.Equal(1, raised);
        Assert.Equal(1, screen.Effects.OneShotCount);
    }

    [Fact]
    public void MoneyTextIsTheAmountOverTenThousand()
    {
        // Fractions keep the digits they need and no trailing zeros: 10,000 gives "1" and 100
        // gives "0.01".
        Assert.Equal(["12345.6789", "-0.5", "1", "0.01", "0"], new long[] { 123456789, -5000, 10000, 100, 0 }.Select(Game.FormatNumberAsWan));
        Assert.Equal("12345.6789", Game3.FormatNumberAsWan(123456789));
        Assert.Equal("-0.5", Game5.FormatNumberAsWan(-5000));
    }

    [Fact]
    public void Game3EndsTheSpinWithoutWaitingForTheTopStrip()
    {
        using var screen = Open(3, null, Answers.For(3, 2_000_000, win: 0));
        screen.RunUntilSettled(1);
        var top = screen.Controller<Game3>().Top!;

        screen.Press("Spin");
        screen.Host.RunUntil(() => top.IsScrolling);
        // Switching the strip off freezes it in mid-scroll, so IsScrolling stays true. The spin
        // has to settle on the columns alone and let the next one be sent.
        top.SceneObject.SetActive(false);
        screen.RunUntilSettled(2);

        Assert.True(top.IsScrolling);
        Assert.Equal(("200", "x1"), (screen.BalanceText, screen.Text("WinMultiPlierText")));
        screen.Press("Spin");
        screen.Host.RunUntil(() => SpinRequests == 2);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void SecondPressDuringASpinIsIgnored(int scene, bool logged)
    {
        var game = scene - (scene + 1) % 2;
        using var screen = Open(scene, null, Answers.For(game, 999_900));
        screen.RunUntilSettled(1);

        screen.Press("Spin");
        // Comes in the same frame as the first press, before any answer. Game 1 drops it silently,
        // while games 3 and 5 log it.
        screen.Press("Spin");
        screen.RunUntilSettled(2);

        Assert.Equal(1, SpinRequests);
        Assert.Equal(logged ? 1 : 0, screen.Host.Log.Texts.Count(t => t == "StartBtn 拦截"));
        Assert.Equal(logged ? 1 : 0, screen.Host.Log.Texts.Count(t => t == "StartBtn"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void FailedSpinFetchesTheBalanceAgainAndIsReadyToSpin(int scene)
    {
        using var screen = Open(scene, Answers.For(scene, 1_000_000, rid: "a_2_2"));
        screen.RunUntilSettled(1);
        // Changed only after the first gameinfo has settled, or the opening balance would already
        // be the later one.
        _server.StatusFor(Path(scene, "spin"), 500);
        _server.AnswerWith(Path(scene, "gameinfo"), Answers.For(scene, 990_000, rid: "a_2_2"));

        screen.Press("Spin");
        Assert.Equal("99.99", screen.BalanceText);
        screen.Host.RunUntil(() => _server.Requests.Count == 3);
        screen.RunUntilSettled(3);

        Assert.Equal("/gameapi/vx_1000" + scene + "/gameinfo", _server.Requests[2].Path);
        // The spin fails and gameinfo is asked again as the third request. Its 990,000 replaces
        // the locally reduced "99.99", so "99" can only come from the server.
        Assert.Equal("99", screen.BalanceText);
        screen.Press("Spin");
        screen.Host.RunUntil(() => SpinRequests == 2);
    }

    [Fact]
    public void FailedSpinGivesTheStakeBackWhenTheBalanceCannotBeFetched()
    {
        using var screen = Open(1);
        screen.RunUntilSettled(1);
        // Applies to each path, so the spin and the gameinfo after it both fail. With no balance
        // from the server, the stake taken at the press is returned and "99.99" goes back to
        // "100".
        _server.Status = 503;

        screen.Press("Spin");
        Assert.Equal("99.99", screen.BalanceText);
        screen.RunUntilSettled(3);

        Assert.Equal("100", screen.BalanceText);
        _server.Status = 200;
        screen.Press("Spin");
        screen.Host.RunUntil(() => SpinRequests == 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void SpinAnswerWithAShortSymbolListChangesNeitherBalanceNorWinWhenTheBalanceCannotBeFetched(int scene)
    {
        using var screen = Open(scene, Answers.For(scene, 1_000_000, rid: "a_2_2"), ShortSpinAnswer(scene));
        screen.RunUntilSettled(1);
        // The spin itself is answered with status 200, but its board cannot fill the columns. With
        // gameinfo failing too, the old balance has to stand.
        _server.StatusFor(Path(scene, "gameinfo"), 503);

        screen.Press("Spin");
        screen.RunUntilSettled(3);

        Assert.Equal("/gameapi/vx_1000" + scene + "/gameinfo", _server.Requests[2].Path);
        // The answer's balance would read "50" and its win "3"; neither may appear, even though
        // they arrived in readable form.
        Assert.Equal(("100", "0"), (screen.BalanceText, screen.WinText));
        screen.Press("Spin");
        // Taking a stake from 100 again shows that the amount behind the text was restored too,
        // and that the button is no longer blocked.
        Assert.Equal("99.99", screen.BalanceText);
    }

    /// <summary>An answer of balance 50 and a win of 3 whose board is too short for the columns.</summary>
    private static string ShortSpinAnswer(int game) => game switch
    {
        1 => Answers.Game1(500_000, 30_000, [1, 2, 3, 4, 5]),
        3 => Answers.Game3(500_000, 30_000, [.. Enumerable.Range(0, 10)], [1, 2, 3, 4]),
        _ => Answers.Game5(500_000, 30_000, "a_1_3", [.. Enumerable.Range(0, 10)], [.. Enumerable.Range(0, 25).Select(i => i % 2)]),
    };

    [Fact]
    public void FailedGameinfoLeavesTheColumnsEmptyAndTheSceneTexts()
    {
        _server.Status = 500;
        using var screen = Open(3);
        // A failed answer writes the counted log line as well, so this waits for the failure.
        screen.Host.RunUntil(() => screen.SuccessfulAnswers == 1);
        screen.Host.Step(5);

        Assert.All(screen.Controller<Game3>().Cols!, c => Assert.Empty(c.SceneObject.Children));
        Assert.Equal(("0", "0", "0.01"), (screen.BalanceText, screen.WinText, screen.BetText));
        // No state ever arrived, so Spin only shows the tip, just as it does while the first
        // answer is pending.
        screen.Press("Spin");
        Assert.True(screen.Child("Tip").ActiveSelf);
    }

    [Fact]
    public void Game3WritesItsSpritesCrossSymbolsAndTablesToTheLog()
    {
        using var screen = Open(3);
        screen.RunUntilSettled(1);

        var texts = screen.Host.Log.Texts;
        // These lines are the type names that ToString gives for an array, a dictionary and a
        // list, so renaming or moving CrossSymbol or CrossSymbolData changes them. The sprite line
        // must be the first in the log.
        Assert.Equal("Kesto.UI.Sprite[]", texts[0]);
        Assert.Contains("System.Collections.Generic.Dictionary`2[System.String,MainScripts.CrossSymbol]", texts);
        Assert.Contains("System.Collections.Generic.List`1[System.Collections.Generic.Dictionary`2[System.Int32,MainScripts.Game3+CrossSymbolData]]", texts);
        Assert.True(screen.Music.IsPlaying);
        Assert.True(screen.Music.Loop);
    }
}
