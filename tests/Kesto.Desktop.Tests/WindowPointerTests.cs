using System.Numerics;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>
/// Real X pointer events on a real window: every press, move and release reaches the UI, also those that
/// arrive together between two frames, as a touchpad tap, a fast mouse or an automation tool sends them.
/// </summary>
public class WindowPointerTests : IClassFixture<PrivateXServer>
{
    private const string Title = "Pointer events";

    /// <summary>
    /// xdotool commands sent while no frame runs ("@" is the window, whose left half is the target and whose
    /// right half an image without handlers); each "|" runs one frame. Then what the target was told.
    /// </summary>
    public static TheoryData<string, string> Gestures => new()
    {
        { "mousemove --window @ 40 60 click 1", "down 40,120 · up 40,120 · click" },
        { "mousemove --window @ 40 60 click --repeat 2 --delay 1 1", "down 40,120 · up 40,120 · click · down 40,120 · up 40,120 · click" },
        { "mousemove --window @ 40 60 mousedown 1 mousemove --window @ 240 60 mouseup 1", "down 40,120 · begin drag · up 240,120 · end drag" },
        { "mousemove --window @ 40 60 mousedown 1 | | mouseup 1", "down 40,120 · up 40,120 · click" },
        { "mousemove --window @ 40 60 mousedown 1 | mousemove --window @ 100 60 | mousemove --window @ 240 60 | mouseup 1", "down 40,120 · begin drag · up 240,120 · end drag" },
    };

    /// <summary>
    /// The same, on a target with only press, release and click handlers inside a container that drags, as a
    /// button in a scroll view is. Then what the target and what the container were told.
    /// </summary>
    public static TheoryData<string, string, string> GesturesInADragContainer => new()
    {
        { "mousemove --window @ 20 60 click 1", "down 20,120 · up 20,120 · click", "" },
        { "mousemove --window @ 20 60 mousedown 1 mousemove --window @ 140 60 mouseup 1", "down 20,120 · up 140,120", "begin drag 30,120 · drag 140,120 · end drag 140,120" },
        { "mousemove --window @ 20 60 mousedown 1 | mousemove --window @ 80 60 | mousemove --window @ 140 60 | mouseup 1", "down 20,120 · up 80,120", "begin drag 30,120 · drag 80,120 · drag 140,120 · end drag 140,120" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Every_press_and_release_reaches_what_it_hits_in_order_where_it_happened(string gesture, string told)
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(Title, 320, 180);
        var target = TestCanvas.AddImage(Color.White, anchorMax: new Vector2(0.5f, 1)).SceneObject.AddComponent<PointerRecorder>();
        TestCanvas.AddImage(Color.White, anchorMin: new Vector2(0.5f, 0));

        Perform(window, gesture);

        Assert.Equal(told, string.Join(" · ", target.Told));
    }

    [Theory]
    [MemberData(nameof(GesturesInADragContainer))]
    public void A_flick_drags_the_container_whether_it_arrives_in_one_frame_or_over_several(string gesture, string targetTold, string containerTold)
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(Title, 320, 180);
        var container = new SceneObject("Container", TestCanvas.Get());
        var area = container.AddComponent<RectangleTransform>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(0.5f, 1);
        area.SizeDelta = Vector2.Zero;
        var drags = container.AddComponent<DragRecorder>();
        var target = TestCanvas.AddImage(Color.White, parent: container).SceneObject.AddComponent<PressRecorder>();
        TestCanvas.AddImage(Color.White, anchorMin: new Vector2(0.5f, 0));

        Perform(window, gesture);

        Assert.Equal((targetTold, containerTold), (string.Join(" · ", target.Told), string.Join(" · ", drags.Told)));
    }

    /// <summary>
    /// A 120-px flick on a button in a scroll view moves the content by all of it but the drag threshold, whether
    /// it arrives between two frames or over several, and presses no button.
    /// </summary>
    [Theory]
    [InlineData("mousemove --window @ 20 60 mousedown 1 mousemove --window @ 140 60 mouseup 1")]
    [InlineData("mousemove --window @ 20 60 mousedown 1 | mousemove --window @ 80 60 | mousemove --window @ 140 60 | mouseup 1")]
    public void A_flick_moves_a_scroll_view_as_far_in_one_frame_as_over_several(string gesture)
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(Title, 320, 180);
        var viewport = TestCanvas.AddImage(Color.White, anchorMax: new Vector2(0.5f, 1));
        var content = TestCanvas.AddImage(Color.White, parent: viewport.SceneObject);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Content = (RectangleTransform)content.Transform;
        view.Vertical = false;
        view.MovementType = MovementType.Unrestricted;
        view.Inertia = false;
        var clicks = 0;
        content.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        Perform(window, gesture);

        var scale = TestCanvas.Get().GetComponent<Canvas>()!.ScaleFactor;
        Assert.Equal((120 - PointerEvents.DragThreshold) / scale, view.Content.AnchoredPosition.X, 2);
        Assert.Equal(0, clicks);
    }

    /// <summary>Sends each frame's commands before running that frame, with two quiet frames before and after.</summary>
    private static void Perform(DesktopWindow window, string gesture)
    {
        window.Frame(1f / 60f);
        window.Frame(1f / 60f);
        var pointer = XTestPointer.ForWindow(Title);
        foreach (var commands in gesture.Split('|'))
        {
            var words = commands.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) pointer.Send(words);
            window.Frame(1f / 60f);
        }
        window.Frame(1f / 60f);
        window.Frame(1f / 60f);
    }

    private static string At(PointerEventData eventData) => $"{eventData.Position.X:0},{eventData.Position.Y:0}";

    private class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Told { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Told.Add($"down {At(eventData)}");

        public void OnPointerUp(PointerEventData eventData) => Told.Add($"up {At(eventData)}");

        public void OnPointerClick(PointerEventData eventData) => Told.Add("click");
    }

    private sealed class PointerRecorder : PressRecorder, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => Told.Add("begin drag");

        public void OnDrag(PointerEventData eventData)
        {
        }

        public void OnEndDrag(PointerEventData eventData) => Told.Add("end drag");
    }

    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Told { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Told.Add($"begin drag {At(eventData)}");

        public void OnDrag(PointerEventData eventData) => Told.Add($"drag {At(eventData)}");

        public void OnEndDrag(PointerEventData eventData) => Told.Add($"end drag {At(eventData)}");
    }
}
