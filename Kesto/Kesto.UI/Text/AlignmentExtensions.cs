namespace Kesto.UI;

public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment alignment) => (int)alignment % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards, as rows are).</summary>
    public static float Vertical(this Alignment alignment) => (int)alignment / 3 * 0.5f;
}
