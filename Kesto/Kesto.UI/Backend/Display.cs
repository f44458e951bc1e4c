namespace Kesto.UI;

/// <summary>The display the UI runs on; headless until a window backend replaces it.</summary>
public static class Display
{
    private static IDisplay _current = new HeadlessDisplay();

    public static IDisplay Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int Width => _current.Width;

    public static int Height => _current.Height;
}
