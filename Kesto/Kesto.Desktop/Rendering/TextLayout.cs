using System.Numerics;

namespace Kesto.Desktop;

/// <summary>Measures and walks text with the atlas's glyph metrics: lines split at '\n', no wrapping.</summary>
internal static class TextLayout
{
    public static Vector2 Measure(GlyphAtlas atlas, FontChain chain, string text, float fontSize)
    {
        atlas.Prepare(chain, text);
        var k = fontSize / GlyphAtlas.BaseSize;
        float widest = 0, line = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = Codepoint(text, ref i);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += atlas.Get(chain, codepoint).Advance * k;
        }
        return new Vector2(MathF.Max(widest, line), lines * fontSize * Kesto.UI.TextRuns.LineHeight);
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the low half of a surrogate pair.</summary>
    public static int Codepoint(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return codepoint;
        }
        return text[i];
    }
}
