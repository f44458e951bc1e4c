/*
 * Checks where LineBreaker splits text, using a real window because its renderer owns the glyph
 * atlas that measures characters. Widths are multiples of measured advances, so the expectations
 * don't depend on the font's pixel sizes.
 */
using Kesto.UI;

namespace Kesto.Desktop.Tests;

public class LineBreakTests
{
    [Fact]
    public void LinesBreakBetweenWordsAndBetweenWideCharactersAtTheWidth()
    {
        using var host = new HeadlessHost();
        using var window = DesktopWindow.Open("Line breaks", 320, 180);
        var atlas = window.Renderer.Atlas;
        var chain = FontChain.Of(Font.Default);
        var breaker = new LineBreaker();
        // Shows the lines joined by "|". The breaker is shared, so its Lines belong to the latest
        // call.
        string Lines(string text, float width)
        {
            breaker.Break(atlas, chain, text, width);
            return string.Join("|", breaker.Lines.Select(l => text[l.Start..l.End]));
        }

        var wide = atlas.Get(chain, '連').Advance;
        // Room for 4.5 wide characters puts four on a line, punctuation included.
        Assert.Equal("連結伺服|器超時，|請稍微再|試。", Lines("連結伺服器超時，請稍微再試。", wide * 4.5f));
        var word = TextLayout.Measure(atlas, chain, "Hello", GlyphAtlas.BaseSize).X;
        // The space at a break belongs to neither line.
        Assert.Equal("Hello|wide|world", Lines("Hello wide world", word * 1.2f));
        // With unlimited width only the newline breaks.
        Assert.Equal("one|two three", Lines("one\ntwo three", float.PositiveInfinity));
        // A word longer than the width is cut where it passes it; nothing is lost and every line fits.
        var cut = Lines("Helloworld", word * 1.7f).Split('|');
        Assert.Equal(2, cut.Length);
        Assert.Equal("Helloworld", string.Concat(cut));
        Assert.All(breaker.Lines, l => Assert.True(l.Width <= word * 1.7f));
    }
}
