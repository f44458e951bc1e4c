/*
 * Checks ScrollView by writing its normalised position or by playing pointer gestures on a
 * headless display, then reading the content's anchored position, the velocity and the events
 * raised. HorizontalView builds the usual scene, whose content can travel 1400 - 400 = 1000 units,
 * so a normalised position n puts the content at -1000n. Pointer calls on the display are followed
 * by a Step, in which the engine acts on them. RecordingView logs the order of the pointer
 * handlers for one test. Each test disposes its fixture, which puts fresh global backends in
 * place.
 */
using System.Numerics;

namespace Kesto.UI.Tests;

public class ScrollViewTests
{
    /// <summary>A 400x300 view at the display centre with a 1400x300 content starting at its left edge.</summary>
    private static (UiFixture Ui, ScrollView View, RectangleTransform Content) HorizontalView(MovementType movement, bool inertia = false)
    {
        var ui = new UiFixture();
        var viewRect = UiFixture.Rect("View", ui.CanvasObject, new Vector2(400, 300));
        viewRect.SceneObject.AddComponent<Image>();
        var content = UiFixture.Rect("Content", viewRect.SceneObject, new Vector2(1400, 300));
        // With anchor and pivot both at the left middle, an anchored x of 0 means that the left
        // edges of content and view meet, and scrolling towards the right end makes x negative.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        var view = viewRect.SceneObject.AddComponent<ScrollView>();
        view.Content = content;
        view.Vertical = false;
        view.MovementType = movement;
        view.Inertia = inertia;
        ui.Step();
        return (ui, view, content);
    }

    /// <summary>
    /// The middle of the 1280x720 display, inside the view, which spans x 440..840 and y 210..510.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Unrestricted movement does not clamp: 1.25 puts the content at -1250 and -0.2 at 200, both
    /// past an end. The frames stepped afterwards must not pull it back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -500f)]
    [InlineData(1f, -1000f)]
    [InlineData(1.25f, -1250f)]
    [InlineData(-0.2f, 200f)]
    public void NormalisedPositionMapsToTheContentOffsetBothWays(float normalised, float anchoredX)
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted);
        using var _ = ui;
        view.HorizontalNormalizedPosition = normalised;
        Assert.Equal(anchoredX, content.AnchoredPosition.X, 3);
        Assert.Equal(normalised, view.HorizontalNormalizedPosition, 5);
        ui.Step(3);
        Assert.Equal(normalised, view.HorizontalNormalizedPosition, 5);
    }

    /// <summary>
    /// The second write differs by 0.000001 of the 1000-unit range, which is 0.001 units. The
    /// tolerance is a tenth of that, so a view that skipped so small a move would fail.
    /// </summary>
    [Fact]
    public void AMoveOfAThousandthOfAUnitIsMade()
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted);
        using var _ = ui;
        view.HorizontalNormalizedPosition = 0.25f;

        view.HorizontalNormalizedPosition = 0.250001f;

        Assert.Equal(-250.001f, content.AnchoredPosition.X, 0.0001f);
    }

    /// <summary>
    /// The first write moves the content by a thousandth and raises the only event. Repeats must
    /// neither shift it by rounding, hence the exact comparison, nor report a change.
    /// </summary>
    [Fact]
    public void WritingTheSameValueAgainLeavesTheContentWhereTheFirstWritePutIt()
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted);
        using var _ = ui;
        // Off by a thousandth, where measuring in world space rounds either way.
        content.AnchoredPosition = new Vector2(-299.999f, 0);
        ui.Step();
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);

        view.HorizontalNormalizedPosition = 0.3f;
        var placed = content.AnchoredPosition.X;
        ui.Step();
        for (var i = 0; i < 4; i++)
        {
            view.HorizontalNormalizedPosition = 0.3f;
            Assert.Equal(placed, content.AnchoredPosition.X);
            ui.Step();
        }

        Assert.Equal(-300f, placed, 0.0001f);
        Assert.Single(seen);
    }

    /// <summary>
    /// With content as wide as the view there is no range to divide by, so the reading is 0 or 1
    /// according to the content's offset. No frame is needed between the change and the reading.
    /// </summary>
    [Fact]
    public void ContentNoBiggerThanTheViewReadsAsAnEnd()
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted);
        using var _ = ui;
        content.SizeDelta = new Vector2(400, 300);
        Assert.Equal(0, view.HorizontalNormalizedPosition);
        content.AnchoredPosition = new Vector2(-10, 0);
        Assert.Equal(1, view.HorizontalNormalizedPosition);
    }

    /// <summary>
    /// Adding a listener reports nothing by itself, and two writes before one frame give a single
    /// event carrying the later value.
    /// </summary>
    [Fact]
    public void ValueChangedReportsTheNormalisedPositionOncePerFrameOfChange()
    {
        var (ui, view, _) = HorizontalView(MovementType.Unrestricted);
        using var __ = ui;
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.Empty(seen);
        view.HorizontalNormalizedPosition = 0.3f;
        view.HorizontalNormalizedPosition = 0.4f;
        ui.Step();
        Assert.Single(seen);
        Assert.Equal(0.4f, seen[0].X, 5);
    }

    [Fact]
    public void DraggingMovesTheContentByThePointerAfterTheThreshold()
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted);
        using var _ = ui;
        ui.Display.Press(Centre);
        ui.Step();
        ui.Display.MoveTo(Centre - new Vector2(30, 0));
        ui.Step();
        Assert.True(view.IsDragging);
        ui.Display.MoveTo(Centre - new Vector2(130, 0));
        ui.Step();
        // The drag begins where the pointer left the 10-px threshold, so the content follows all but those 10 px.
        Assert.Equal(-120, content.AnchoredPosition.X, 3);
        ui.Display.Release();
        ui.Step();
        Assert.False(view.IsDragging);
    }

    /// <summary>
    /// Past the 10-px threshold the pointer travels 200 to the right, so a pull below 199 proves
    /// resistance. Five frames after the release the content must be nearer but still off the edge,
    /// which shows that it eases back and does not jump; inertia is off, so the spring alone moves
    /// it.
    /// </summary>
    [Fact]
    public void ElasticContentResistsPastTheEdgeAndSpringsBack()
    {
        var (ui, view, content) = HorizontalView(MovementType.Elastic);
        using var _ = ui;
        ui.Display.Press(Centre);
        ui.Step();
        ui.Display.MoveTo(Centre + new Vector2(10, 0));
        ui.Step();
        ui.Display.MoveTo(Centre + new Vector2(210, 0));
        ui.Step();
        var pulled = content.AnchoredPosition.X;
        Assert.InRange(pulled, 1, 199);
        ui.Display.Release();
        ui.Step(5);
        var after5 = content.AnchoredPosition.X;
        Assert.InRange(after5, 0.0001f, pulled - 1);
        ui.Step(60);
        Assert.InRange(content.AnchoredPosition.X, 0f, 0.05f);
        Assert.InRange(view.Velocity.X, -1f, 1f);
    }

    /// <summary>
    /// The content starts at its left end, so the rightward drag moves nothing. The second drag
    /// would carry it almost 2000 units but stops at -1000, although the pointer ends far outside
    /// the display.
    /// </summary>
    [Fact]
    public void ClampedContentNeverPassesTheEdge()
    {
        var (ui, _, content) = HorizontalView(MovementType.Clamped);
        using var __ = ui;
        ui.Drag(Centre, Centre + new Vector2(300, 0));
        Assert.Equal(0, content.AnchoredPosition.X);
        ui.Drag(Centre, Centre - new Vector2(2000, 0), steps: 10);
        Assert.Equal(-1000, content.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// The deceleration rate is the share of velocity left after one second, so one frame keeps
    /// 0.135^(1/60), about 0.967 of it. Over 600 frames that factor only shrinks to about 2e-9, so
    /// the exact zero expected here needs the view to cut off tiny speeds; after that the content
    /// must not move at all.
    /// </summary>
    [Fact]
    public void InertiaCoastsAfterReleaseAndDeceleratesToRest()
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted, inertia: true);
        using var _ = ui;
        view.DecelerationRate = 0.135f;
        ui.Drag(Centre, Centre - new Vector2(200, 0), steps: 10);
        var released = content.AnchoredPosition.X;
        var speed = view.Velocity.X;
        Assert.True(speed < -100, $"velocity {speed}");
        ui.Step();
        Assert.True(content.AnchoredPosition.X < released);
        Assert.Equal(speed * MathF.Pow(0.135f, 1f / 60f), view.Velocity.X, 1);
        ui.Step(600);
        Assert.Equal(0, view.Velocity.X);
        var rest = content.AnchoredPosition.X;
        ui.Step(10);
        Assert.Equal(rest, content.AnchoredPosition.X);
    }

    [Fact]
    public void APressStopsTheInertia()
    {
        var (ui, view, _) = HorizontalView(MovementType.Unrestricted, inertia: true);
        using var __ = ui;
        ui.Drag(Centre, Centre - new Vector2(200, 0), steps: 10);
        // Makes sure the content is coasting, or the zero after the press would prove nothing.
        Assert.NotEqual(0, view.Velocity.X);
        ui.Display.Press(Centre);
        ui.Step();
        Assert.Equal(0, view.Velocity.X);
    }

    /// <summary>
    /// The drag overrides call the base first, so the IsDragging they log is the state after the
    /// base has handled the event: True at the beginning, False at the end.
    /// </summary>
    private sealed class RecordingView : ScrollView, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = [];

        public override void OnBeginDrag(PointerEventData eventData)
        {
            base.OnBeginDrag(eventData);
            Events.Add("begin " + IsDragging);
        }

        public override void OnDrag(PointerEventData eventData)
        {
            base.OnDrag(eventData);
            Events.Add("drag");
        }

        public override void OnEndDrag(PointerEventData eventData)
        {
            base.OnEndDrag(eventData);
            Events.Add("end " + IsDragging);
        }

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    }

    /// <summary>
    /// Each of the four moves covers 25 px, so the first already passes the drag threshold and
    /// raises both begin and drag in its frame. The release gives up before end. A click without
    /// movement never starts a drag, so it logs only down and up.
    /// </summary>
    [Fact]
    public void ADerivedViewGetsDownAndUpAndItsDragHandlersRunAfterTheBase()
    {
        using var ui = new UiFixture();
        var viewRect = UiFixture.Rect("View", ui.CanvasObject, new Vector2(400, 300));
        viewRect.SceneObject.AddComponent<Image>();
        var content = UiFixture.Rect("Content", viewRect.SceneObject, new Vector2(1400, 300));
        var view = viewRect.SceneObject.AddComponent<RecordingView>();
        view.Content = content;
        ui.Drag(Centre, Centre - new Vector2(100, 0), steps: 4);
        Assert.Equal(["down", "begin True", "drag", "drag", "drag", "drag", "up", "end False"], view.Events);
        view.Events.Clear();
        ui.Click(Centre);
        Assert.Equal(["down", "up"], view.Events);
    }

    /// <summary>
    /// The button's centre lies 200 units into the content, right under the display centre.
    /// Starting the drag releases the button once, before the pointer itself is let go. By then the
    /// content has moved 70 left and the button spans x 470..670, so the release at 560 is still
    /// over it, and only the drag can have prevented the click.
    /// </summary>
    [Fact]
    public void DraggingAcrossAButtonInTheContentCancelsItsClick()
    {
        var (ui, view, content) = HorizontalView(MovementType.Unrestricted);
        using var _ = ui;
        var buttonRect = UiFixture.Rect("Button", content.SceneObject, new Vector2(200, 200));
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0, 0.5f);
        buttonRect.AnchoredPosition = new Vector2(200, 0);
        buttonRect.SceneObject.AddComponent<Image>();
        var button = buttonRect.SceneObject.AddComponent<Button>();
        var clicks = 0;
        var released = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Released += () => released++;
        ui.Display.Press(Centre);
        ui.Step();
        Assert.True(button.IsPressed);
        ui.Display.MoveTo(Centre - new Vector2(50, 0));
        ui.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(1, released);
        ui.Display.MoveTo(Centre - new Vector2(80, 0));
        ui.Step();
        ui.Display.Release();
        ui.Step();
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.X < 0);
        // x 580 is still on the moved button, so this shows that a cancelled press does not keep
        // the next click from counting.
        ui.Click(Centre + new Vector2(-60, 0));
        Assert.Equal(1, clicks);
    }
}
