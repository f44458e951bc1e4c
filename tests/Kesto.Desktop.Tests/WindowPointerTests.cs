using System.Numerics;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>
/// Real X pointer events on a real window: every press and release reaches the UI, also those that arrive
/// together between two frames, as a touchpad tap, a fast mouse or an automation tool sends them.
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
        { "mousemove --window @ 40 60 mousedown 1 mousemove --window @ 240 60 mouseup 1", "down 40,120 · up 240,120" },
        { "mousemove --window @ 40 60 mousedown 1 | | mouseup 1", "down 40,120 · up 40,120 · click" },
        { "mousemove --window @ 40 60 mousedown 1 | mousemove --window @ 100 60 | mousemove --window @ 240 60 | mouseup 1", "down 40,120 · begin drag · up 240,120 · end drag" },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Every_press_and_release_reaches_what_it_hits_in_order_where_it_happened(string gesture, string told)
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open(Title, 320, 180);
        var target = TestCanvas.AddImage(Color.White, anchorMax: new Vector2(0.5f, 1)).SceneObject.AddComponent<PointerRecorder>();
        TestCanvas.AddImage(Color.White, anchorMin: new Vector2(0.5f, 0));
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

        Assert.Equal(told, string.Join(" · ", target.Told));
    }

    private sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Told { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Told.Add($"down {At(eventData)}");

        public void OnPointerUp(PointerEventData eventData) => Told.Add($"up {At(eventData)}");

        public void OnPointerClick(PointerEventData eventData) => Told.Add("click");

        public void OnBeginDrag(PointerEventData eventData) => Told.Add("begin drag");

        public void OnDrag(PointerEventData eventData)
        {
        }

        public void OnEndDrag(PointerEventData eventData) => Told.Add("end drag");

        private static string At(PointerEventData eventData) => $"{eventData.Position.X:0},{eventData.Position.Y:0}";
    }
}
