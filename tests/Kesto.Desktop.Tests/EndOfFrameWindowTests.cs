using System.Collections;
using System.Numerics;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>A routine that waits for the end of the frame, in a real window, reads the frame that was just drawn.</summary>
public class EndOfFrameWindowTests
{
    [Fact]
    public void A_capture_started_in_the_frame_that_paints_blue_after_a_red_frame_is_blue()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open("End of frame", 320, 180);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectangleTransform>();
        canvas.AddComponent<Canvas>();
        var fill = new SceneObject("Fill", canvas);
        var rect = fill.AddComponent<RectangleTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var image = fill.AddComponent<Image>();
        image.Color = new Color(1, 0, 0);
        window.Frame(1f / 60f);
        window.Frame(1f / 60f);

        var painter = canvas.AddComponent<BluePainterWithCapture>();
        painter.Image = image;
        window.Frame(1f / 60f);

        var png = Png.Decode(Assert.IsType<byte[]>(painter.Png));
        var at = (png.Height / 2 * png.Width + png.Width / 2) * 4;
        Assert.Equal([0, 0, 255], png.Rgba[at..(at + 3)]);
    }

    /// <summary>In its first update paints the screen blue and starts a capture that waits for the end of the frame.</summary>
    private sealed class BluePainterWithCapture : Component
    {
        public Image? Image;

        public byte[]? Png { get; private set; }

        protected override void OnUpdate()
        {
            Image!.Color = new Color(0, 0, 1);
            StartRoutine(Capture());
            Enabled = false;
        }

        private IEnumerator Capture()
        {
            yield return Wait.EndOfFrame;
            Png = ScreenCapture.CaptureRgb().EncodeToPng();
        }
    }
}
