namespace Kesto.UI;

/// <summary>Facts about characters that text layout needs.</summary>
public static class TextRuns
{
    /// <summary>Line advance as a factor of the font size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>CJK ideographs, kana, Hangul and full-width forms take a whole em.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60' or >= '\uFFE0' and <= '\uFFE6';
}
