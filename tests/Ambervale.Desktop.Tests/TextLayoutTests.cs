using Ambervale.Desktop.Text;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character is half the font size wide.</summary>
    private sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => size * 0.5f;
    }

    private static TextLayout Lay(string text, float w, float h, float size = 10, TextAlign align = TextAlign.TopLeft, bool wrap = true, bool autoSize = false)
    {
        var label = new List<TextRun>();
        RichText.Parse(text, label);
        var layout = new TextLayout();
        layout.Layout(label, Color.White, false, w, h, size, align, wrap, autoSize, new HalfWidth());
        return layout;
    }

    /// <summary>
    /// Rebuilds one line from the visible glyphs whose Y matches, leaving out icons. Spaces don't
    /// appear, so "aaa bbb" reads as "aaabbb".
    /// </summary>
    private static string Line(TextLayout l, float y) =>
        new(l.Glyphs.Where(g => g.Visible && g.Sprite < 0 && Math.Abs(g.Y - y) < 0.01f).Select(g => (char)g.Codepoint).ToArray());

    [Fact]
    public void Words_wrap_at_spaces_and_long_words_break_where_they_must()
    {
        // A width of 35 holds exactly seven characters, so "aaa bbb" just fits and "ccc" starts
        // the second line at X 0.
        var l = Lay("aaa bbb ccc", 35, 100);
        Assert.Equal(2, l.LineCount);
        Assert.Equal("aaabbb", Line(l, 0));
        Assert.Equal("ccc", Line(l, 12));
        Assert.Equal(0, l.Glyphs.First(g => g.Codepoint == 'c').X);

        // Six characters fill 30, and with no space to wrap at, the word is cut after "f".
        var longWord = Lay("abcdefghij", 30, 100);
        Assert.Equal(2, longWord.LineCount);
        Assert.Equal("abcdef", Line(longWord, 0));

        var noWrap = Lay("aaa bbb ccc", 35, 100, wrap: false);
        Assert.Equal(1, noWrap.LineCount);

        var breaks = Lay("ab\ncd", 100, 100);
        Assert.Equal(2, breaks.LineCount);
        Assert.Equal("cd", Line(breaks, 12));
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0, 0)]
    [InlineData(TextAlign.Center, 40, 44)]
    [InlineData(TextAlign.BottomRight, 80, 88)]
    [InlineData(TextAlign.Top, 40, 0)]
    [InlineData(TextAlign.Left, 0, 44)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlign align, float x, float y)
    {
        // Centring leaves (100 - 20) / 2 = 40 and (100 - 12) / 2 = 44; the far corner leaves 80
        // and 88.
        var l = Lay("abcd", 100, 100, align: align); // 20 wide, 12 high
        var first = l.Glyphs[0];
        Assert.Equal(x, first.X, 3);
        Assert.Equal(y, first.Y, 3);
    }

    [Fact]
    public void Auto_size_shrinks_text_that_does_not_fit_and_only_then()
    {
        // Four characters at size 20 take 40 of 100, so the size must stay as it was.
        var fits = Lay("abcd", 100, 40, size: 20, autoSize: true);
        Assert.Equal(20, fits.FontSize);

        // Ten characters are five times the size wide, so a width of 50 allows size 10 at most.
        var shrunk = Lay("abcdefghij", 50, 30, size: 20, wrap: false, autoSize: true);
        Assert.True(shrunk.FontSize <= 10f, $"size {shrunk.FontSize}");
        Assert.True(shrunk.TextWidth <= 50.5f);

        var kept = Lay("abcdefghij", 50, 30, size: 20, wrap: false, autoSize: false);
        Assert.Equal(20, kept.FontSize);
        Assert.True(kept.TextWidth > 50);
    }

    [Fact]
    public void Colour_runs_bold_and_inline_icons_carry_into_the_glyphs()
    {
        // Tags yield no glyphs of their own, so the indexes are a, b, the icon and c. The last
        // starts after two letters of 5 and the icon's width.
        var l = Lay("a<color=#FF0000>b</color><sprite=2><b>c</b>", 200, 50);
        Assert.Equal(Color.White, l.Glyphs[0].Color);
        Assert.Equal(new Color(1, 0, 0), l.Glyphs[1].Color);
        var icon = l.Glyphs[2];
        Assert.Equal(2, icon.Sprite);
        Assert.Equal(10 * TextLayout.SpriteWidthFactor, icon.Width, 3);
        Assert.Equal(10 + icon.Width, l.Glyphs[3].X, 3);
        Assert.True(l.Glyphs[3].Bold);
        Assert.False(l.Glyphs[0].Bold);
    }
}
