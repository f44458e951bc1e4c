/*
 * Checks how the row and column layout groups and the content size fitter place and size child
 * rectangles in a headless engine. The usual test takes a 600x100 row from Row, changes the
 * group's settings, lets a frame run the layout, and compares world rectangles, often through
 * LeftTop. One test calls the layout passes itself, and one reads rendered pixels after RowCutter
 * has destroyed a child at a chosen moment. UiFixture replaces the global display and audio
 * backends, so a test disposes its fixture before another starts.
 */
using System.Collections;
using System.Numerics;

namespace Kesto.UI.Tests;

public class LayoutGroupTests
{
    /// <summary>
    /// Child control and forced expansion start switched off, so children keep the sizes given here
    /// and a test turns on only what it examines. The caller owns the fixture and must step it
    /// before reading positions.
    /// </summary>
    private static (UiFixture Ui, HorizontalLayoutGroup Group, RectangleTransform[] Children) Row(params Vector2[] sizes)
    {
        var ui = new UiFixture();
        var row = UiFixture.Rect("Row", ui.CanvasObject, new Vector2(600, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var children = sizes.Select((s, i) => UiFixture.Rect("C" + i, row.SceneObject, s)).ToArray();
        return (ui, group, children);
    }

    /// <summary>The child's left edge and top edge measured from the group's left and top edges.</summary>
    private static Vector2 LeftTop(RectangleTransform child, RectangleTransform group)
    {
        var c = child.WorldRect;
        var g = group.WorldRect;
        // World y grows upwards, so the top distance is the group's YMax less the child's,
        // positive for a child further down.
        return new Vector2(c.X - g.X, g.YMax - c.YMax);
    }

    /// <summary>
    /// The second child starts at 10 + 100 + 20 = 130. Widths add up along the row, while the
    /// preferred height takes the tallest child, 60, plus the padding of 10.
    /// </summary>
    [Fact]
    public void PaddingAndSpacingPlaceChildrenFromTheLeft()
    {
        var (ui, group, children) = Row(new(100, 40), new(50, 60));
        using var _ = ui;
        group.Padding = new Padding { Left = 10, Right = 5, Top = 7, Bottom = 3 };
        group.Spacing = 20;
        ui.Step();
        Assert.Equal(new Vector2(10, 7), LeftTop(children[0], group.RectTransform));
        Assert.Equal(new Vector2(130, 7), LeftTop(children[1], group.RectTransform));
        Assert.Equal(10 + 100 + 20 + 50 + 5, group.PreferredWidth);
        Assert.Equal(7 + 60 + 3, group.PreferredHeight);
        Assert.Equal(new Vector2(100, 40), children[0].SizeDelta);
    }

    /// <summary>
    /// The children take 150 of the 600 width, so 450 is left to shift the line by: 225 for the
    /// centre, 450 for the right. The first child has 100 - 40 = 60 to spare in height.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, 0, 0)]
    [InlineData(Alignment.MiddleCenter, 225, 30)]
    [InlineData(Alignment.LowerRight, 450, 60)]
    public void AlignmentPlacesTheLineAndEachChildAcrossIt(Alignment alignment, float x, float y)
    {
        var (ui, group, children) = Row(new(100, 40), new(50, 60));
        using var _ = ui;
        group.ChildAlignment = alignment;
        ui.Step();
        Assert.Equal(new Vector2(x, y), LeftTop(children[0], group.RectTransform));
        // The taller child fills the row's height less its own, so it moves across by (100 - 60) times the alignment.
        Assert.Equal(y * 40 / 60, LeftTop(children[1], group.RectTransform).Y, 3);
    }

    /// <summary>
    /// Without the flag the half-scaled first child still takes 100 units; with it, 50, which pulls
    /// the second child from 100 to 50. The preferred height stays 40 because the unscaled second
    /// child is taller than the first one's 20.
    /// </summary>
    [Fact]
    public void ChildScaleCountsOnlyWhereAsked()
    {
        var (ui, group, children) = Row(new(100, 40), new(100, 40));
        using var _ = ui;
        children[0].LocalScale = new Vector3(0.5f, 0.5f, 1);
        ui.Step();
        Assert.Equal(100, LeftTop(children[1], group.RectTransform).X);
        group.ChildScaleWidth = true;
        ui.Step();
        Assert.Equal(50, LeftTop(children[1], group.RectTransform).X);
        Assert.Equal(150, group.PreferredWidth);
        Assert.Equal(40, group.PreferredHeight);
        group.ChildScaleHeight = true;
        ui.Step();
        Assert.Equal(40, group.PreferredHeight);
    }

    [Fact]
    public void ControlledChildrenShareSpareRoomWhenForcedToExpand()
    {
        var (ui, group, children) = Row(new(100, 40), new(50, 60));
        using var _ = ui;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        group.Spacing = 10;
        ui.Step();
        // No layout elements: preferred 0 each, the 590 spare units split evenly; heights fill the row.
        Assert.Equal(new Vector2(295, 100), children[0].SizeDelta);
        Assert.Equal(305, LeftTop(children[1], group.RectTransform).X);
    }

    /// <summary>
    /// No frame runs after the padding changes, so only the direct calls can move the children. The
    /// horizontal pair leaves the top at 0, and the 9 shows only after the vertical pair.
    /// </summary>
    [Fact]
    public void PassesRunPerAxisWhenCalledDirectly()
    {
        var (ui, group, children) = Row(new(100, 40), new(50, 60));
        using var _ = ui;
        ui.Step();
        group.Padding.Left = 30;
        group.Padding.Top = 9;
        group.CalculateLayoutInputHorizontal();
        group.SetLayoutHorizontal();
        Assert.Equal(new Vector2(30, 0), LeftTop(children[0], group.RectTransform));
        group.CalculateLayoutInputVertical();
        group.SetLayoutVertical();
        Assert.Equal(new Vector2(30, 9), LeftTop(children[0], group.RectTransform));
    }

    /// <summary>
    /// B starts at 10 + 30 + 5 = 45; if the hidden child counted, B would start at 80.
    /// </summary>
    [Fact]
    public void AColumnStacksFromTheTopAndSkipsInactiveChildren()
    {
        using var ui = new UiFixture();
        var column = UiFixture.Rect("Column", ui.CanvasObject, new Vector2(200, 500));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.ChildForceExpandWidth = false;
        group.Spacing = 5;
        group.Padding.Top = 10;
        var a = UiFixture.Rect("A", column.SceneObject, new Vector2(80, 30));
        var hidden = UiFixture.Rect("Hidden", column.SceneObject, new Vector2(80, 30));
        hidden.SceneObject.SetActive(false);
        var b = UiFixture.Rect("B", column.SceneObject, new Vector2(80, 40));
        ui.Step();
        Assert.Equal(new Vector2(0, 10), LeftTop(a, column));
        Assert.Equal(new Vector2(0, 45), LeftTop(b, column));
        Assert.Equal(10 + 30 + 5 + 40, group.PreferredHeight);
    }

    /// <summary>
    /// The horizontal fit alone shrinks the width from 600 to 170 and leaves the height at 100; the
    /// vertical fit then brings it to the tallest child's 60.
    /// </summary>
    [Fact]
    public void FitterSizesTheContentToTheGroupOnTheChosenAxisOnly()
    {
        var (ui, group, _) = Row(new(100, 40), new(50, 60));
        using var __ = ui;
        group.Spacing = 10;
        group.Padding = new Padding { Left = 4, Right = 6 };
        var fitter = group.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        ui.Step();
        Assert.Equal(new Vector2(4 + 100 + 10 + 50 + 6, 100), group.RectTransform.Size);
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Step();
        Assert.Equal(60, group.RectTransform.Size.Y);
    }

    public enum RowCut
    {
        InAnUpdateCapturedAtThatFramesEnd,
        AtAFramesEndCapturedBetweenFrames,
        AtAFramesEndCapturedAtTheNextFramesEnd,
    }

    /// <summary>
    /// Green in the first place shows that the second child has moved up, and black in the second
    /// place that no stale picture of it remains.
    /// </summary>
    [Theory]
    [InlineData(RowCut.InAnUpdateCapturedAtThatFramesEnd)]
    [InlineData(RowCut.AtAFramesEndCapturedBetweenFrames)]
    [InlineData(RowCut.AtAFramesEndCapturedAtTheNextFramesEnd)]
    public void TheFirstCaptureAfterTheFirstChildIsDestroyedShowsTheRowClosedUp(RowCut cut)
    {
        var (ui, _, children) = Row(new(100, 100), new(100, 100));
        using var __ = ui;
        children[0].SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);
        children[1].SceneObject.AddComponent<Image>().Color = new Color(0, 1, 0);
        ui.Step();
        var cutter = ui.CanvasObject.AddComponent<RowCutter>();
        cutter.Cut = cut;
        cutter.Target = children[0].SceneObject;
        ui.Step(cut == RowCut.AtAFramesEndCapturedAtTheNextFramesEnd ? 2 : 1);

        // Shot is null when the routine ends without capturing, so the screen is read here, after
        // the stepped frame and before another.
        var shot = cutter.Shot ?? ScreenCapture.CaptureRgb();
        // The row spans x 340..940 of the display; its first place is 340..440, its second 440..540.
        Assert.Equal(new Color(0, 1, 0), shot.GetPixel(390, 360));
        Assert.Equal(Color.Black, shot.GetPixel(490, 360));
    }

    /// <summary>Destroys its target in its first frame and captures the screen as <see cref="Cut"/> says.</summary>
    private sealed class RowCutter : Component
    {
        public RowCut Cut;
        public SceneObject? Target;

        public Texture? Shot { get; private set; }

        protected override void OnUpdate()
        {
            StartRoutine(CutAndCapture());
            // Keeps a later update from starting a second routine; the one already started has to
            // run on while the component is disabled.
            Enabled = false;
        }

        private IEnumerator CutAndCapture()
        {
            if (Cut != RowCut.InAnUpdateCapturedAtThatFramesEnd) yield return Wait.EndOfFrame;
            Engine.Destroy(Target);
            if (Cut == RowCut.AtAFramesEndCapturedBetweenFrames) yield break;
            // Carries the routine into the next frame, so that the wait below ends there and not
            // in the frame that destroyed the child.
            if (Cut == RowCut.AtAFramesEndCapturedAtTheNextFramesEnd) yield return null;
            yield return Wait.EndOfFrame;
            Shot = ScreenCapture.CaptureRgb();
        }
    }
}
