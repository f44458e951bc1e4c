using System.Collections;
using Kesto.UI;

namespace Kesto.Desktop.Tests;

/// <summary>A routine that waits for the end of the frame, in a real window, reads the frame that was just drawn.</summary>
public class EndOfFrameWindowTests
{
    [Fact]
    public void A_capture_started_in_the_frame_that_paints_blue_after_a_red_frame_is_blue()
    {
        using var host = new HeadlessHost();
        using var window = OpenWindow();
        var image = TestCanvas.AddImage(new Color(1, 0, 0));
        window.Frame(1f / 60f);
        window.Frame(1f / 60f);

        var painter = TestCanvas.Get().AddComponent<BluePainterWithCapture>();
        painter.Image = image;
        window.Frame(1f / 60f);

        Assert.Equal([0, 0, 255], Pixel(painter.Png));
    }

    [Fact]
    public void A_full_screen_object_destroyed_in_the_frame_of_a_capture_is_not_in_it()
    {
        using var host = new HeadlessHost();
        using var window = OpenWindow();
        TestCanvas.AddImage(new Color(0, 0, 1));
        var cover = TestCanvas.AddImage(new Color(1, 0, 0));
        window.Frame(1f / 60f);
        window.Frame(1f / 60f);

        var remover = TestCanvas.Get().AddComponent<RemoverWithCapture>();
        remover.Target = cover.SceneObject;
        window.Frame(1f / 60f);

        Assert.False(cover.SceneObject.IsLive());
        Assert.Equal([0, 0, 255], Pixel(remover.Png));
    }

    [Fact]
    public void A_capture_started_in_the_update_that_destroys_the_first_of_a_row_shows_the_second_in_its_place()
    {
        using var host = new HeadlessHost();
        using var window = OpenWindow();
        var row = TestCanvas.AddRow(new Color(1, 0, 0), new Color(0, 1, 0));
        window.Frame(1f / 60f);
        window.Frame(1f / 60f);

        var remover = TestCanvas.Get().AddComponent<RemoverWithCapture>();
        remover.Target = row[0].SceneObject;
        window.Frame(1f / 60f);

        Assert.Equal([0, 255, 0], Pixel(remover.Png, across: 0.25f));
        Assert.Equal([0, 0, 0], Pixel(remover.Png, across: 0.75f));
    }

    private static DesktopWindow OpenWindow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Window tests need an X display (./test starts Xvfb).");
        return DesktopWindow.Open("End of frame", 320, 180);
    }

    /// <summary>The pixel at mid-height, <paramref name="across"/> of the width from the left.</summary>
    private static byte[] Pixel(byte[]? encoded, float across = 0.5f)
    {
        var png = Png.Decode(Assert.IsType<byte[]>(encoded));
        var at = (png.Height / 2 * png.Width + (int)(png.Width * across)) * 4;
        return png.Rgba[at..(at + 3)];
    }

    private static IEnumerator CaptureAtEndOfFrame(Action<byte[]> done)
    {
        yield return Wait.EndOfFrame;
        done(ScreenCapture.CaptureRgb().EncodeToPng());
    }

    /// <summary>In its first update paints the screen blue and starts a capture that waits for the end of the frame.</summary>
    private sealed class BluePainterWithCapture : Component
    {
        public Image? Image;

        public byte[]? Png { get; private set; }

        protected override void OnUpdate()
        {
            Image!.Color = new Color(0, 0, 1);
            StartRoutine(CaptureAtEndOfFrame(png => Png = png));
            Enabled = false;
        }
    }

    /// <summary>In its first update destroys its target and starts a capture that waits for the end of the frame.</summary>
    private sealed class RemoverWithCapture : Component
    {
        public SceneObject? Target;

        public byte[]? Png { get; private set; }

        protected override void OnUpdate()
        {
            Engine.Destroy(Target);
            StartRoutine(CaptureAtEndOfFrame(png => Png = png));
            Enabled = false;
        }
    }
}
