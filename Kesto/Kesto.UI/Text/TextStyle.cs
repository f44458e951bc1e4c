namespace Kesto.UI;

/// <summary>How material properties map to drawn glyphs, shared by every drawing backend.</summary>
public static class TextStyle
{
    /// <summary>The distance, in ems, that an outline width or dilation of 1 spreads the glyph edge.</summary>
    public const float SpreadEm = 0.12f;
}
