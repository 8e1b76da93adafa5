/*
 * Checks how text is sized, wrapped and shrunk to a box, with a fixed glyph width so the expected
 * numbers can be worked out by hand. The tests go through Lay, which runs one Update on a new
 * TextLayout. They then read the outcome from its Size, Lines and BlockHeight.
 */
using Tillmora.Desktop.Rendering;

namespace Tillmora.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character half a font size wide.</summary>
    private sealed class HalfEm : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    private static TextLayout Lay(string text, float size, float w, float h, bool wrap, bool shrink)
    {
        var l = new TextLayout();
        l.Update(text, size, w, h, wrap, shrink, new HalfEm());
        return l;
    }

    [Fact]
    public void Text_that_fits_keeps_its_size()
    {
        var l = Lay("Tap me", 40, 500, 100, wrap: false, shrink: true);
        Assert.Equal(40, l.Size);
        Assert.Single(l.Lines);
        Assert.Equal(120, l.Lines[0].Width);
    }

    [Fact]
    public void Long_text_shrinks_to_fit_but_not_below_half()
    {
        // Ten characters at size 40 are 10 * 0.5 * 40 = 200 wide, so a width of 150 needs size 30
        // or less.
        var l = Lay("0123456789", 40, 150, 100, wrap: false, shrink: true);
        Assert.InRange(l.Size, 20, 30);
        Assert.True(l.Lines[0].Width <= 150.5f);

        // A width of 20 would need size 4, but shrinking stops at half of the requested 40.
        var tiny = Lay("0123456789", 40, 20, 100, wrap: false, shrink: true);
        Assert.Equal(20, tiny.Size);

        var fixedSize = Lay("0123456789", 40, 20, 100, wrap: false, shrink: false);
        Assert.Equal(40, fixedSize.Size);
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_newlines_always_break()
    {
        var l = Lay("one two three\nfour", 20, 80, 500, wrap: true, shrink: false);
        var text = "one two three\nfour";
        // At size 20 a character is 10 wide: "one two" takes 70 of the 80, and "three" after it
        // would make 130.
        var lines = l.Lines.Select(x => text.Substring(x.Start, x.Length)).ToArray();
        Assert.Equal(new[] { "one two", "three", "four" }, lines);
        Assert.All(l.Lines, x => Assert.True(x.Width <= 80));
    }

    [Fact]
    public void Wrapped_text_shrinks_when_its_lines_overflow_the_height()
    {
        var l = Lay("aaaa bbbb cccc dddd", 20, 50, 50, wrap: true, shrink: true);
        Assert.True(l.BlockHeight <= 50.5f, $"block {l.BlockHeight} at size {l.Size}");
        Assert.True(l.Size < 20);
    }
}
