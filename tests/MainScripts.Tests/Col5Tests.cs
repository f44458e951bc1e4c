/*
 * Checks the Col5 reel column, which takes two parallel lists from the top row down: sprite
 * numbers and flags that decide on a box's background. Init places the boxes at once, StartScroll
 * spins them towards new lists, and StopScroll breaks the spin off. Where steps are counted, the
 * host runs frames of 0.1 seconds, so that one frame carries one step. Results are read from the
 * live child boxes, turned back from positions into row numbers.
 */
using Kesto;

namespace MainScripts.Tests;

public sealed class Col5Tests
{
    /// <summary>
    /// Distance between rows, not the box height: the template is 180 high, so dividing a position
    /// by the box height would give wrong rows.
    /// </summary>
    private const int H = 196;

    private static Col5 MakeColumn(out Kesto.UI.Sprite[] icons)
    {
        var col = new SceneObject("Column").AddComponent<Col5>();
        col.BoxPrefab = Boxes.Template(180, background: true);
        col.Icons = icons = Boxes.Sprites(10);
        return col;
    }

    /// <summary>(row, sprite, background shown) from the top row down.</summary>
    private static List<(int Row, int Sprite, bool Background)> Rows(Col5 col, Kesto.UI.Sprite[] icons) =>
        [.. col.SceneObject.Children.Where(Live.Is)
            .Select(b => (4 - (int)MathF.Round(b.RectangleTransform!.AnchoredPosition.Y / H), Boxes.SpriteOf(b, icons), Boxes.ShowsBackground(b)))
            .OrderBy(b => b.Item1)];

    [Fact]
    public void InitShowsTheListsTopRowFirst()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons);

        col.Init([0, 3, 5, 7, 9], [0, 1, 0, 2, 1]);

        // The background shows when the flag is 1 or the sprite is 0. Row 0 has flag 0 but sprite
        // 0 and shows it; row 3 has flag 2 and does not.
        Assert.Equal([(0, 0, true), (1, 3, true), (2, 5, false), (3, 7, false), (4, 9, true)], Rows(col, icons));
        Assert.Equal(["初始化----0,3,5,7,9"], host.Log.Texts);
        Assert.Equal([4 * H, 3 * H, 2 * H, H, 0], col.Height);
    }

    [Fact]
    public void SpinHasTwentyStepsAndLandsTheLists()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons);
        col.Init([1, 1, 1, 1, 1], [0, 0, 0, 0, 0]);
        var reference = MakeColumn(out _);
        reference.Icons = icons;
        List<int> data = [2, 0, 4, 6, 8];
        List<int> flags = [1, 0, 0, 1, 0];
        reference.Init(data, flags);
        // Both Init calls write to the log, so it is emptied for the exact list of the spin's own
        // lines below.
        host.Log.Clear();

        col.StartScroll(data, flags);
        Assert.True(col.IsScrolling);
        var frames = host.RunUntil(() => !col.IsScrolling, 0.1f);
        host.Step();

        Assert.Equal(20 + 1, frames);
        Assert.Equal(["开始滚动，目标结果----2,0,4,6,8", "滚动停止"], host.Log.Texts);
        Assert.Equal(Rows(reference, icons), Rows(col, icons));
        Assert.Equal(5, col.SceneObject.Children.Count);
    }

    [Fact]
    public void RandomBoxesOfTheFirstStepsHaveFlagZero()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons);
        col.Init([1, 2, 3, 4, 5], [1, 1, 1, 1, 1]);
        // The first five boxes were made with flag 1 and would break the rule checked below, so
        // they are set aside.
        var initial = col.SceneObject.Children.ToHashSet();
        col.StartScroll([1, 2, 3, 4, 5], [1, 1, 1, 1, 1]);

        // Must end before boxes of the target lists appear, as those carry flag 1. In the boxes
        // made so far, a background then appears only with sprite 0, which is what flag 0 gives.
        host.Step(80);

        var made = col.SceneObject.Children.Where(b => Live.Is(b) && !initial.Contains(b)).ToList();
        Assert.NotEmpty(made);
        Assert.All(made, b => Assert.Equal(Boxes.SpriteOf(b, icons) == 0, Boxes.ShowsBackground(b)));
    }

    [Fact]
    public void StartScrollDuringASpinCountsAgainFromZero()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons);
        col.Init([1, 1, 1, 1, 1], [0, 0, 0, 0, 0]);
        col.StartScroll([1, 1, 1, 1, 1], [0, 0, 0, 0, 0]);
        host.Step(10, 0.1f);

        col.StartScroll([9, 8, 7, 6, 5], [0, 0, 0, 0, 0]);
        var frames = host.RunUntil(() => !col.IsScrolling, 0.1f);
        host.Step();

        // A full spin from rest takes 21 frames, so about 11 would be left after the first ten if
        // the count went on. The single stop line shows that the first spin did not finish by
        // itself.
        Assert.Equal(20, frames);
        Assert.Single(host.Log.Texts, "滚动停止");
        Assert.Equal([9, 8, 7, 6, 5], Rows(col, icons).Select(r => r.Sprite));
    }

    [Fact]
    public void StopScrollEndsTheSpinWhereTheBoxesStand()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out _);
        col.Init([1, 1, 1, 1, 1], [0, 0, 0, 0, 0]);
        col.StartScroll([2, 2, 2, 2, 2], [0, 0, 0, 0, 0]);
        // Three short frames, 0.09 seconds in all, leave the boxes between two rows, which the
        // last assertion confirms.
        host.Step(3, 0.03f);

        col.StopScroll();
        var positions = col.SceneObject.Children.Select(b => b.RectangleTransform!.AnchoredPosition.Y).ToList();
        // Three seconds is longer than a whole spin, so any step still running would have moved
        // the boxes.
        host.Step(30, 0.1f);

        Assert.False(col.IsScrolling);
        Assert.Equal(positions, col.SceneObject.Children.Select(b => b.RectangleTransform!.AnchoredPosition.Y));
        Assert.DoesNotContain(positions, y => y % H == 0);
    }

    [Fact]
    public void ValuePastTheSetShowsTheLastSpriteAndTheSpinEnds()
    {
        using var host = new HeadlessHost();
        var col = MakeColumn(out var icons);
        col.Init([1, 1, 1, 1, 1], [0, 0, 0, 0, 0]);

        // The first value is the top row, so the sprite held to 9 is looked for in row 0.
        col.StartScroll([12, 1, 1, 1, 1], [0, 0, 0, 0, 0]);
        host.RunUntil(() => !col.IsScrolling);
        host.Step();

        Assert.Equal(9, Rows(col, icons)[0].Sprite);
    }
}
