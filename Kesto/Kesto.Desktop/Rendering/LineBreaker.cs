using Kesto.UI;

namespace Kesto.Desktop;

/// <summary>
/// Splits a label's text into drawn lines: at '\n', and, with wrapping, before the word or wide character
/// that would pass the width. A word longer than the width is broken where it passes it.
/// </summary>
internal sealed class LineBreaker
{
    private readonly List<(int Start, int End, float Width)> _lines = [];

    /// <summary>Lines as [start, end) character ranges with their widths in base-size pixels.</summary>
    public IReadOnlyList<(int Start, int End, float Width)> Lines => _lines;

    public void Break(GlyphAtlas atlas, FontChain chain, string text, float maxWidth)
    {
        _lines.Clear();
        int start = 0, breakAt = -1;
        float width = 0, widthAtBreak = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var codepoint = TextLayout.Codepoint(text, ref i);
            if (codepoint == '\n')
            {
                _lines.Add((start, at, width));
                start = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            var advance = atlas.Get(chain, codepoint).Advance;
            var wide = codepoint <= char.MaxValue && TextRuns.IsWide((char)codepoint);
            if (wide && at > start)
            {
                breakAt = at;
                widthAtBreak = width;
            }
            if (width + advance > maxWidth && at > start && codepoint != ' ')
            {
                if (breakAt > start)
                {
                    _lines.Add((start, breakAt, widthAtBreak));
                    start = SkipSpaces(text, breakAt);
                    width -= widthAtBreak;
                    width -= SpacesWidth(atlas, chain, text, breakAt, start);
                }
                else
                {
                    _lines.Add((start, at, width));
                    start = at;
                    width = 0;
                }
                breakAt = -1;
            }
            width += advance;
            if (codepoint == ' ')
            {
                breakAt = at;
                widthAtBreak = width - advance;
            }
        }
        _lines.Add((start, text.Length, width));
    }

    private static int SkipSpaces(string text, int from)
    {
        while (from < text.Length && text[from] == ' ') from++;
        return from;
    }

    private static float SpacesWidth(GlyphAtlas atlas, FontChain chain, string text, int from, int to) =>
        to > from ? atlas.Get(chain, ' ').Advance * (to - from) : 0;
}
