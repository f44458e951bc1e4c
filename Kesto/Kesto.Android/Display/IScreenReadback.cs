namespace Kesto.Android;

/// <summary>Reads back what the window last drew; the window layer implements it.</summary>
public interface IScreenReadback
{
    /// <summary>
    /// Reads a rectangle of the last drawn frame, in screen pixels with the origin at the top left, as 24-bit
    /// RGB. Called on the main thread; fails when the rectangle is not inside the frame.
    /// </summary>
    RgbImage ReadPixels(int x, int y, int width, int height);
}
