using Kesto;
using Kesto.Servers;
using Newtonsoft.Json;

namespace MainScripts.Tests;

/// <summary>Each game scene plays ten spins against the stand-in game API; the reels end on the last answer.</summary>
public sealed class TenSpinsTests
{
    public static TheoryData<int> AllScenes => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(AllScenes))]
    public async Task TenSpinsLandTheServersSymbols(int scene)
    {
        // The server must know the token that GameScreen sends, and the scene number as seed gives
        // each scene a seed of its own.
        await using var server = await StandInServer.StartAsync(new StandInOptions { Tokens = [GameScreen.Token], Seed = scene });
        PlayTenSpins(scene, server);
    }

    private static void PlayTenSpins(int scene, StandInServer server)
    {
        using var screen = GameScreen.Open(scene, server.GameApiUrl);
        // The argument is the total number of answers so far. Opening the scene brings the first,
        // so after spin n the screen must have settled on 1 + n.
        screen.RunUntilSettled(1);
        AssertReelsShow(screen, LastAnswer(screen));

        for (var spin = 1; spin <= 10; spin++)
        {
            screen.Press("Spin");
            screen.RunUntilSettled(1 + spin);
            var answer = LastAnswer(screen);
            AssertReelsShow(screen, answer);
            Assert.Equal(Game.FormatNumberAsWan(BalanceOf(answer, screen.Game)), screen.BalanceText);
            // The last answer must agree with the account itself, so a charge or win booked after
            // it would show up here.
            Assert.Equal(server.Accounts.GetBalance(GameScreen.Token), BalanceOf(answer, screen.Game));
        }

        // One answer from opening the scene and ten from the spins.
        Assert.Equal(11, screen.SuccessfulAnswers);
        Assert.DoesNotContain(screen.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Reads the answer from the client's own success line and cuts off the prefix. Last throws if
    /// no such line was logged, so a change of that log text breaks this test.
    /// </summary>
    private static string LastAnswer(GameScreen screen) =>
        screen.Host.Log.Texts.Last(t => t.StartsWith("⬆⬆⬆⬆ 成功响应:", StringComparison.Ordinal))["⬆⬆⬆⬆ 成功响应:".Length..];

    private static long BalanceOf(string answer, int game) => game switch
    {
        1 => JsonConvert.DeserializeObject<GameResponse>(answer)!.Balance,
        3 => JsonConvert.DeserializeObject<GameResponse3>(answer)!.Balance,
        _ => JsonConvert.DeserializeObject<GameResponse5>(answer)!.Balance,
    };

    private static void AssertReelsShow(GameScreen screen, string answer)
    {
        switch (screen.Game)
        {
            case 1: AssertGame1(screen.Controller<Game>(), JsonConvert.DeserializeObject<GameResponse>(answer)!); break;
            case 3: AssertGame3(screen.Controller<Game3>(), JsonConvert.DeserializeObject<GameResponse3>(answer)!); break;
            default: AssertGame5(screen.Controller<Game5>(), JsonConvert.DeserializeObject<GameResponse5>(answer)!); break;
        }
    }

    private static void AssertGame1(Game game, GameResponse answer)
    {
        // Uses the game's own conversion to get one list for each column, in slot order. Negative
        // entries are fillers whose sprite is not checked; the others show value - 1, clamped to
        // the icons.
        var lists = game.GetColsData(answer.Data!.Data!);
        for (var c = 0; c < 3; c++)
        {
            var col = game.Cols![c];
            // Type 1 measures slots along x, beginning one distance left of the origin, and other
            // types along y from 0. ToDictionary throws if two boxes share a slot.
            var shown = Boxes.Shown(col.SceneObject, col.Icons!)
                .ToDictionary(b => col.Type == 1 ? (int)MathF.Round((b.X + col.scrollDistance) / col.scrollDistance) : (int)MathF.Round(b.Y / col.scrollDistance), b => b.Sprite);
            Assert.Equal(col.boxCount + 1, shown.Count);
            for (var slot = 0; slot < lists[c].Count; slot++)
                if (lists[c][slot] >= 0) Assert.Equal(Math.Clamp(lists[c][slot] - 1, 0, col.Icons!.Length - 1), shown[slot]);
        }
    }

    private static void AssertGame3(Game3 game, GameResponse3 answer)
    {
        var round = answer.Data!;
        var tall = round.CrossSymbols ?? [];
        for (var c = 0; c < 6; c++)
        {
            var col = game.Cols![c];
            var expected = new List<(float Y, int Rows, int Sprite)>();
            var covered = new HashSet<int>();
            // Positions count down the columns, five to each. A symbol from 11 to 13 is in column
            // 11 / 5 = 2, rows 1 to 3. Rows count from the top but Y from the bottom, so its box
            // sits at (4 - 3) * H, is 3 rows high and shows the sprite given by Color.
            foreach (var symbol in tall.Values.Where(s => s.PosFirst / 5 == c))
            {
                var (first, last) = (symbol.PosFirst % 5, symbol.PosLast % 5);
                for (var r = first; r <= last; r++) covered.Add(r);
                expected.Add(((4 - last) * col.H, last - first + 1, symbol.Color));
            }
            // Rows that no tall symbol covers hold a box of one row. Column 2, row 0 reads
            // Bottom[10] and sits at 4 * H.
            for (var r = 0; r < 5; r++)
                if (!covered.Contains(r)) expected.Add(((4 - r) * col.H, 1, round.PanColor!.Bottom![c * 5 + r]));
            // Boxes at 5 * H or higher are above the five visible rows and are left out. Both
            // sides are sorted by Y, so the order of the children does not matter.
            var shown = col.SceneObject.Children.Where(Live.Is)
                .Select(b => (b.Transform.LocalPosition.Y, (int)MathF.Round(Boxes.BoxHeight(b) / col.H), Boxes.SpriteOf(b, col.Icons!)))
                .Where(b => b.Y < 5 * col.H)
                .OrderBy(b => b.Y).ToList();
            Assert.Equal(expected.OrderBy(b => b.Y), shown);
        }
        var top = game.Top!;
        // Slot 0 holds the filler that Top puts in front, so the four values of the answer are
        // compared with slots 1 to 4, without the subtraction of one that Col uses.
        var slots = Boxes.Shown(top.SceneObject, top.Icons!).ToDictionary(b => (int)MathF.Round((b.X + top.scrollDistance) / top.scrollDistance), b => b.Sprite);
        Assert.Equal(round.PanColor!.Top!.Select(v => Math.Clamp(v, 0, top.Icons!.Length - 1)), Enumerable.Range(1, 4).Select(s => slots[s]));
    }

    private static void AssertGame5(Game5 game, GameResponse5 answer)
    {
        var round = answer.Data!;
        for (var c = 0; c < 5; c++)
        {
            var col = game.Cols![c];
            // Turns the height into a row from the top: Y = 4 * H is row 0 and Y = 0 is row 4.
            var shown = col.SceneObject.Children.Where(Live.Is)
                .Select(b => (Row: 4 - (int)MathF.Round(b.RectangleTransform!.AnchoredPosition.Y / col.H), Sprite: Boxes.SpriteOf(b, col.Icons!), Background: Boxes.ShowsBackground(b)))
                .OrderBy(b => b.Row).ToList();
            // A background is expected behind symbol 0 whatever its type, and behind any other
            // symbol only when its DataType is 1.
            var expected = Enumerable.Range(0, 5)
                .Select(r => (Row: r, Sprite: round.Data![c * 5 + r], Background: round.Data[c * 5 + r] == 0 || round.DataType![c * 5 + r] == 1));
            Assert.Equal(expected, shown);
        }
    }
}
