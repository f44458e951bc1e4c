namespace Kesto.Android;

/// <summary>Draws a toast in the window for a moment; the window layer implements it.</summary>
public interface IToastView
{
    /// <summary>Called on the Android UI thread; hand the drawing to the main thread and return.</summary>
    void Show(string text, TimeSpan duration);
}
