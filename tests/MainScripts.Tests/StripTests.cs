/*
 * Tests the scrolling symbol strips Col and Top in a headless host, by the boxes they show and the
 * lines they log. A test builds a strip, calls Init with a first list, starts a spin with
 * StartScroll and steps frames until IsScrolling falls. Slots then turns box positions back into
 * slot numbers, so that the final layout can be compared with the list. In these spins a strip
 * takes 41 steps, and the values of the result list enter during the last of them.
 */
using Kesto;

namespace MainScripts.Tests;

public sealed class StripTests
{
    /// <summary>
    /// Init must follow before the strip has boxes. It makes one more than boxCount, so 3 gives 4
    /// boxes.
    /// </summary>
    private static Col MakeCol(int type, int boxCount, out Kesto.UI.Sprite[] icons, int sprites = 9)
    {
        var col = new SceneObject("Strip").AddComponent<Col>();
        col.BoxPrefab = Boxes.Template(180);
        col.Icons = icons = Boxes.Sprites(sprites);
        col.Type = type;
        col.boxCount = boxCount;
        return col;
    }

    /// <summary>Slot number of each box from its position, with the sprite it shows.</summary>
    private static SortedDictionary<int, int> Slots(SymbolStrip strip, Kesto.UI.Sprite[] icons)
    {
        var slots = new SortedDictionary<int, int>();
        foreach (var (x, y, sprite) in Boxes.Shown(strip.SceneObject, icons))
        {
            // Type 1 runs along x with slot 0 one distance left of the origin: x = -d gives 0 and
            // x = 0 gives 1. Type 2 runs along y from slot 0 at y = 0. Rounding absorbs small
            // errors from the movement, and Add throws if two boxes land in one slot.
            var slot = strip.Type == 1 ? (int)MathF.Round((x + strip.scrollDistance) / strip.scrollDistance) : (int)MathF.Round(y / strip.scrollDistance);
            slots.Add(slot, sprite);
        }
        return slots;
    }

    private static List<string> StepValues(HeadlessHost host) =>
        [.. host.Log.Texts.Where(t => t.StartsWith("[stepIndex:", StringComparison.Ordinal))];

    /// <summary>
    /// The first column is 5, 2, 9. Type 1 keeps that order behind a leading -1, type 2 reverses it
    /// and puts the -1 last, yet in both the values enter as 9, 2, 5, -1. A value v shows sprite v
    /// - 1, so 9 shows 8. The slots listed leave out the one that holds the -1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { -1, 5, 2, 9 }, new[] { 9, 2, 5, -1 }, new[] { 4, 1, 8 }, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 9, 2, 5, -1 }, new[] { 9, 2, 5, -1 }, new[] { 8, 1, 4 }, new[] { 0, 1, 2 })]
    public void WorkedExampleLandsInBothLayouts(int type, int[] expectedList, int[] enteringLast4, int[] expectedSprites, int[] slots)
    {
        using var host = new HeadlessHost();
        var game = new SceneObject("Game");
        game.SetActive(false);
        var controller = game.AddComponent<Game>();
        controller.Type = type;
        var list = controller.GetColsData([5, 2, 9, 0, 1, 1, 1, 1, 1, 1, 1])[0];
        Assert.Equal(expectedList, list);
        var col = MakeCol(type, 3, out var icons);
        // Init gets a copy, so the list passed to StartScroll is not the same object.
        col.Init([.. list]);
        host.Log.Clear();

        col.StartScroll(Game.SCROLL_DURATION, list);
        Assert.True(col.IsScrolling);
        host.RunUntil(() => !col.IsScrolling);
        host.Step();

        var steps = StepValues(host);
        // The 41 steps are 37 fillers, logged as -1, and then one step for each of the 3 + 1
        // entries of the list.
        Assert.Equal(41, steps.Count);
        Assert.All(steps.Take(37), s => Assert.Equal("[stepIndex:-1]", s));
        Assert.Equal(enteringLast4.Select(v => $"[stepIndex:{v}]"), steps.Skip(37));
        Assert.Equal("ResultList = [" + string.Join(", ", list) + "]", host.Log.Texts[0]);
        Assert.Equal("应该是结束了", host.Log.Texts[^1]);
        var shown = Slots(col, icons);
        Assert.Equal([0, 1, 2, 3], shown.Keys);
        Assert.Equal(expectedSprites, slots.Select(s => shown[s]));
    }

    [Fact]
    public void VerticalLayoutLogsTheSlotOfTheLastSteps()
    {
        using var host = new HeadlessHost();
        var col = MakeCol(2, 3, out _);
        col.Init([9, 2, 5, -1]);
        host.Log.Clear();

        col.StartScroll(2, [9, 2, 5, -1]);
        host.RunUntil(() => !col.IsScrolling);

        // The remaining steps count down from 3 to 0 while the list index counts up from 0 to 3,
        // so the two add up to 3 on each line.
        Assert.Equal(
            Enumerable.Range(0, 4).Select(j => $"[num:4] totalSteps - currentStep {3 - j} 结果 {j}"),
            host.Log.Texts.Where(t => t.StartsWith("[num:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SpinEndsWithTheLayoutOfInit(int type)
    {
        using var host = new HeadlessHost();
        List<int> list = [3, 7, 1, 4, 2];
        var reference = MakeCol(type, 4, out var icons);
        reference.Init(list);
        var spun = MakeCol(type, 4, out _);
        spun.Icons = icons;
        // The strip starts from other values, so the match with the reference can only come from
        // the spin.
        spun.Init([1, 1, 1, 1, 1]);

        spun.StartScroll(2, list);
        host.RunUntil(() => !spun.IsScrolling, 1 / 30f);
        host.Step();

        Assert.Equal(Slots(reference, icons), Slots(spun, icons));
        // Boxes that scrolled out must be gone: 4 + 1 remain.
        Assert.Equal(5, spun.SceneObject.Children.Count);
    }

    [Fact]
    public void ValuesCountFromOneAndClampToTheSet()
    {
        using var host = new HeadlessHost();
        var col = MakeCol(1, 4, out var icons, sprites: 4);
        col.Init([0, 1, 2, 4, 9]);

        // Each value less one is clamped to the four sprites: 0 gives -1 and then 0, 1 gives 0, 2
        // gives 1, 4 gives 3, and 9 gives 8 and then 3.
        Assert.Equal([0, 0, 1, 3, 3], Slots(col, icons).Values);
    }

    [Fact]
    public void ShortListGivesFillersAndEveryStepCountsAsAFullStep()
    {
        using var host = new HeadlessHost();
        var col = MakeCol(1, 3, out var icons);
        col.Init([]);
        Assert.Equal(4, col.SceneObject.Children.Count);

        // Two entries for four slots. The 3 must still land in slot 1 as sprite 2; the other slots
        // only need to hold a box.
        col.StartScroll(2, [-1, 3]);
        var frames = host.RunUntil(() => !col.IsScrolling, 0.05f);
        host.Step();

        // A step moves over 0.05 s of frame time and checks for the exit one frame later, the frame in which the next
        // step starts moving: 41 steps of 0.05 s frames end in frame 42.
        Assert.Equal(42, frames);
        var slots = Slots(col, icons);
        Assert.Equal(4, slots.Count);
        Assert.Equal(2, slots[1]);
    }

    [Fact]
    public void StartScrollDuringASpinOnlyReplacesTheList()
    {
        using var host = new HeadlessHost();
        var col = MakeCol(1, 3, out var icons);
        col.Init([-1, 1, 1, 1]);
        col.StartScroll(2, [-1, 1, 1, 1]);
        host.Step(30);

        // The second call comes 30 frames into the spin. A restart would log more than 41 steps or
        // a second end line; instead the running spin finishes on the new values, so 7, 8, 9 show
        // sprites 6, 7, 8.
        col.StartScroll(2, [-1, 7, 8, 9]);
        host.RunUntil(() => !col.IsScrolling);
        host.Step();

        Assert.Single(host.Log.Texts, "应该是结束了");
        Assert.Equal(41, StepValues(host).Count);
        Assert.Equal([6, 7, 8], Slots(col, icons).Values.Skip(1));
    }

    [Fact]
    public void TopPutsAFillerInFrontAndCountsFromZero()
    {
        using var host = new HeadlessHost();
        var top = new SceneObject("Top").AddComponent<Top>();
        top.BoxPrefab = Boxes.Template(120);
        top.Icons = Boxes.Sprites(5);
        List<int> first = [0, 4, 5, 2];

        top.Init(first);

        // Init puts the -1 into the caller's own list, so a list that is passed in is changed
        // afterwards. StartScroll does the same below.
        Assert.Equal([-1, 0, 4, 5, 2], first);
        Assert.Equal(
            ["InitBox = index[0] icon[-1]", "InitBox = index[1] icon[0]", "InitBox = index[2] icon[4]", "InitBox = index[3] icon[5]", "InitBox = index[4] icon[2]"],
            host.Log.Texts);
        var slots = Slots(top, top.Icons);
        // Top uses the value itself as the sprite number, clamped to its five sprites: 5 becomes
        // 4, while 0 stays 0. Slot 0 holds the filler and is skipped.
        Assert.Equal([0, 4, 4, 2], slots.Values.Skip(1));

        List<int> next = [1, 2, 3, 0];
        top.StartScroll(next);
        Assert.Equal([-1, 1, 2, 3, 0], next);
        host.RunUntil(() => !top.IsScrolling);
        host.Step();
        Assert.Equal(41, StepValues(host).Count);
        Assert.Equal([1, 2, 3, 0], Slots(top, top.Icons).Values.Skip(1));
    }

    [Fact]
    public void BoxesMovedOffTheirSlotsAreNotReplaced()
    {
        using var host = new HeadlessHost();
        var col = MakeCol(1, 3, out _);
        col.Init([-1, 1, 1, 1]);
        // Every box is shifted 50 off its slot. The spin must still come to an end and leave
        // boxCount + 1 = 4 children.
        foreach (var box in col.SceneObject.Children) box.Transform.LocalPosition += new System.Numerics.Vector3(50, 0, 0);

        col.StartScroll(2, [-1, 1, 1, 1]);
        host.RunUntil(() => !col.IsScrolling);
        host.Step();

        Assert.Equal(4, col.SceneObject.Children.Count);
    }
}
