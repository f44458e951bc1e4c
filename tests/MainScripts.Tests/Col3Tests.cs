/*
 * Checks the Col3 reel column, together with the Game3 and Game5 helpers that cut a board into
 * columns and turn cross symbols into one table per column. A column is filled by Init or spun by
 * StartScroll, both given a column number, that column's table and five values from the top row
 * down. The tests read the result back from the live child boxes, sorted from the bottom up, so
 * expected layouts run in the opposite order to the data. Spins are run frame by frame until
 * IsScrolling is false, then one frame more.
 */
using Kesto;

namespace MainScripts.Tests;

public sealed class Col3Tests
{
    /// <summary>
    /// Height of one row, and so the step between box positions: row r of the data, counted from 0
    /// at the top, stands at (4 - r) * H.
    /// </summary>
    private const int H = 132;

    /// <summary>
    /// Hands out the sprites because a box's number is found by looking its sprite up in the same
    /// array the column draws from.
    /// </summary>
    private static Col3 MakeColumn(out Kesto.UI.Sprite[] icons, HeadlessHost host)
    {
        var col = new SceneObject("Column").AddComponent<Col3>();
        col.BoxPrefab = Boxes.Template(H);
        col.Icons = icons = Boxes.Sprites(10);
        host.Step();
        return col;
    }

    /// <summary>
    /// Returns table 2, the one for board cells 5 to 9, so symbols passed here need positions in
    /// that range to appear. Cell 7 becomes row 2, cell 9 row 4.
    /// </summary>
    private static Dictionary<int, Game3.CrossSymbolData> TableOf(params (string Id, int First, int Last, int Color)[] symbols) =>
        Game3.ProcessCrossSymbolsForRollers(symbols.ToDictionary(s => s.Id, s => new CrossSymbol { PosFirst = s.First, PosLast = s.Last, Color = s.Color, FrameType = 2 }))[2];

    /// <summary>(y, rows, sprite) of every box, from the bottom up.</summary>
    private static List<(float Y, int Rows, int Sprite)> Layout(Col3 col, Kesto.UI.Sprite[] icons) =>
        [.. col.SceneObject.Children.Where(Live.Is)
            .Select(b => (b.Transform.LocalPosition.Y, (int)MathF.Round(Boxes.BoxHeight(b) / H), Boxes.SpriteOf(b, icons)))
            .OrderBy(b => b.Y)];

    /// <summary>
    /// A cell p belongs to table p / 5 + 1 at row p % 5, with table 0 left empty. Cells 7 to 9 give
    /// table 2, rows 2 to 4; cell 22 gives table 5, row 2. Cells 14 and 15 lie in different
    /// columns, and table 3 gets nothing from them.
    /// </summary>
    [Fact]
    public void TablesPlaceACrossSymbolInItsColumn()
    {
        var tables = Game3.ProcessCrossSymbolsForRollers(new Dictionary<string, CrossSymbol>
        {
            ["7"] = new() { PosFirst = 7, PosLast = 9, Color = 6, FrameType = 1 },
            ["single"] = new() { PosFirst = 22, PosLast = 22, Color = 3, FrameType = 2 },
            ["upside-down"] = new() { PosFirst = 14, PosLast = 15, Color = 1 },
        });

        Assert.Equal(7, tables.Count);
        Assert.Empty(tables[0]);
        Assert.Equal([2, 3, 4], tables[2].Keys.Order());
        var top = tables[2][2];
        Assert.Equal(("7", true, false, 2, 4, 3, 1, 6), (top.Id, top.IsStart, top.IsEnd, top.StartPos, top.EndPos, top.LHeight, top.FrameType, top.IconIndex));
        Assert.True(tables[2][4].IsEnd);
        var single = Assert.Single(tables[5]);
        Assert.Equal((2, true, true), (single.Key, single.Value.IsStart, single.Value.IsEnd));
        Assert.Empty(tables[3]);
        Assert.All(Game3.ProcessCrossSymbolsForRollers(null), Assert.Empty);
        Assert.All(Game3.ProcessCrossSymbolsForRollers([]), Assert.Empty);
    }

    [Fact]
    public void TallSymbolIsOneBoxOnItsBottomRowAndItsQueueBringsNothingAbove()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons, host);
        var table = TableOf(("7", 7, 9, 6));

        col.Init(1, table, [4, 5, 0, 0, 0]);

        // Rows 2 to 4 merge into one box three rows high at y = 0, so the zeros in the data are
        // not shown, and 5 and 4 stand above it. The fourth child is the extra box over the
        // visible rows.
        Assert.Equal([(0f, 3, 6), (3f * H, 1, 5), (4f * H, 1, 4)], Layout(col, icons).Take(3));
        Assert.Equal(4, col.SceneObject.Children.Count);
        Assert.StartsWith("1----{", host.Log.Texts[0]);
        Assert.Contains("\"IconIndex\": 6", host.Log.Texts[0]);
        Assert.Equal("1----4,5,0,0,0", host.Log.Texts[1]);

        host.Log.Clear();
        col.StartScroll(1, table, [4, 5, 0, 0, 0]);
        var queue = Assert.Single(host.Log.Texts);
        // The queue runs from the bottom up as pairs of sprite and rows. The tall symbol comes
        // first as (6, 3), and the two rows it covers keep their places as (-1, -1), so there are
        // still five entries.
        var expected = "finalBoxQueue ----" + Newtonsoft.Json.JsonConvert.SerializeObject(
            new[] { (6, 3), (-1, -1), (-1, -1), (5, 1), (4, 1) }, Newtonsoft.Json.Formatting.Indented);
        Assert.Equal(expected, queue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpinEndsWithTheLayoutOfInit(bool withCrossSymbols)
    {
        using var host = new HeadlessHost();
        var reference = MakeColumn(out var icons, host);
        var spun = MakeColumn(out _, host);
        // Both columns must share one sprite array, or the spun column's sprites could not be
        // numbered for the comparison.
        spun.Icons = icons;
        var table = withCrossSymbols ? TableOf(("a", 5, 6, 8), ("b", 8, 8, 2)) : TableOf();
        List<int> data = [1, 2, 3, 4, 5];
        reference.Init(1, table, data);
        spun.Init(1, TableOf(), [9, 9, 9, 9, 9]);

        spun.StartScroll(1, table, data);
        Assert.True(spun.IsScrolling);
        host.RunUntil(() => !spun.IsScrolling);
        host.Step();

        // The topmost box lies above the five visible rows and its sprite may differ, so only its
        // place, 5 * H, and its height of one row are checked.
        Assert.Equal(Layout(reference, icons).SkipLast(1), Layout(spun, icons).SkipLast(1));
        Assert.Equal((5f * H, 1), (Layout(spun, icons)[^1].Y, Layout(spun, icons)[^1].Rows));
        // With cross symbols, cells 5 and 6 share one box, which leaves four visible boxes plus
        // the extra one; without them it is five plus one.
        Assert.Equal(withCrossSymbols ? 5 : 6, spun.SceneObject.Children.Count);
    }

    [Fact]
    public void SingleRowCrossSymbolShowsItsOwnSprite()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons, host);

        // Cell 8 is row 3, at y = 1 * H, where the symbol's sprite 7 replaces the 3 from the data.
        col.Init(1, TableOf(("s", 8, 8, 7)), [0, 1, 2, 3, 4]);

        Assert.Equal([(0f, 1, 4), (1f * H, 1, 7), (2f * H, 1, 2), (3f * H, 1, 1), (4f * H, 1, 0)], Layout(col, icons).Take(5));
    }

    [Fact]
    public void StartScrollDuringASpinBringsTheNewQueue()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons, host);
        col.Init(1, TableOf(), [0, 0, 0, 0, 0]);
        col.StartScroll(1, TableOf(), [0, 0, 0, 0, 0]);
        host.Step(60);

        col.StartScroll(1, TableOf(), [5, 6, 7, 8, 9]);
        host.RunUntil(() => !col.IsScrolling);
        host.Step();

        // The data ends with 9, which is the bottom row, so the layout read upwards is the new
        // list reversed.
        Assert.Equal([9, 8, 7, 6, 5], Layout(col, icons).Take(5).Select(b => b.Sprite));
    }

    [Fact]
    public void ValuePastTheSetShowsTheLastSpriteAndTheSpinEnds()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons, host);
        col.Init(1, TableOf(), [0, 0, 0, 0, 0]);

        // The last value is the bottom row; 42 is held to 9, the last index of the ten sprites.
        col.StartScroll(1, TableOf(), [0, 0, 0, 0, 42]);
        host.RunUntil(() => !col.IsScrolling);
        host.Step();

        Assert.Equal((0f, 1, 9), Layout(col, icons)[0]);
    }

    /// <summary>
    /// Extra cells are ignored: with 31 cells the last piece still ends at 29 and cell 30 lands in
    /// no piece. Too few cells throw instead, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(30, 6, 5)]
    [InlineData(31, 6, 5)]
    public void SplitArrayCutsConsecutivePieces(int cells, int pieces, int size)
    {
        var board = Enumerable.Range(0, cells).ToList();

        var split = Game3.SplitArray(board, [5, 5, 5, 5, 5, 5]);

        Assert.Equal(pieces, split.Count);
        Assert.All(split, p => Assert.Equal(size, p.Count));
        Assert.Equal([25, 26, 27, 28, 29], split[5]);
    }

    [Fact]
    public void SplitArrayOfTooFewCellsFails()
    {
        var e = Assert.Throws<ArgumentException>(() => Game3.SplitArray([.. Enumerable.Range(0, 29)], [5, 5, 5, 5, 5, 5]));
        Assert.Equal("Sizes exceed the length of the input list.", e.Message);
        Assert.Throws<ArgumentException>(() => Game5.SplitArray([.. Enumerable.Range(0, 24)], [5, 5, 5, 5, 5]));
    }
}
