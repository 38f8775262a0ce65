/*
 * Checks line breaking, alignment and caret placement against a fixed-width font, so each expected
 * number can be worked out by hand. Lay runs the parser and the layout with Mono's widths, then
 * rebuilds the visible lines from the glyph positions; the tests compare those lines, or the raw
 * result, with literal values. The caret test also sets CaretPoint against the glyphs that Lay
 * returns, so the two must agree.
 */
using Ramparts.Engine;
using Ramparts.Engine.Raylib;

namespace Ramparts.EndToEnd.Tests;

/// <summary>Line breaking and alignment of interface text, with every character 10 units wide at size 10.</summary>
public sealed class TextLayoutTests
{
    sealed class Mono : IGlyphMetrics
    {
        public float Advance(int codepoint, bool bold, float size) => size;
        /// <summary>
        /// Twice a character's width, so a sprite measured as a character would break lines
        /// elsewhere.
        /// </summary>
        public float SpriteWidth(string name, float size) => size * 2;
    }

    static (List<string> lines, TextLayoutResult result) Lay(string text, float width, TextAlignment align = TextAlignment.TopLeft, bool wrap = true, float height = 100)
    {
        var result = new TextLayoutResult();
        TextLayout.Layout(RichText.Parse(text), 10, width, height, align, wrap, new Mono(), result);
        // Glyphs sharing a Y form one line, so an empty line, having no glyphs, is missing here;
        // only LineCount and the positions show it.
        var lines = result.Glyphs.GroupBy(g => g.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(x => x.X).Select(x => x.Sprite != null ? "@" : char.ConvertFromUtf32(x.Codepoint)))).ToList();
        return (lines, result);
    }

    /// <summary>
    /// A line exactly as wide as the box fits: 13 characters take 130. Spaces at a break yield no
    /// glyphs.
    /// </summary>
    [Theory]
    [InlineData("one two three", 80, "one two|three")]
    [InlineData("one two three", 130, "one two three")]
    [InlineData("one  two", 40, "one|two")]
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]
    [InlineData("ab\ncd\n\nef", 200, "ab|cd|ef")]
    [InlineData("<color=#FF0000>red</color>word next", 80, "redword|next")]
    [InlineData("pay 25 <sprite name=Gold> now", 70, "pay 25|@ now")]
    public void Lines_break_at_spaces_and_inside_words_too_long_for_the_box(string text, float width, string expected)
    {
        var (lines, _) = Lay(text, width);
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Fact]
    public void Empty_lines_keep_their_place_and_no_wrap_keeps_one_line()
    {
        var (_, r) = Lay("ab\n\ncd", 200);
        Assert.Equal(3, r.LineCount);
        // The third line starts two line steps down, so the empty one takes full height.
        Assert.Equal(2 * 10 * TextLayout.LineSpacing, r.Glyphs.Last().Y, 3);
        var (lines, _) = Lay("one two three", 40, wrap: false);
        Assert.Single(lines);
    }

    /// <summary>
    /// "abc" is 30 wide and 10 high in a 100 by 100 box: centred, (100 - 30) / 2 = 35 and (100 -
    /// 10) / 2 = 45.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Center, 35, 45)]
    [InlineData(TextAlignment.BottomRight, 70, 90)]
    [InlineData(TextAlignment.Top, 35, 0)]
    [InlineData(TextAlignment.Left, 0, 45)]
    public void Lines_and_the_block_are_aligned_in_the_box(TextAlignment align, float x, float y)
    {
        var (_, r) = Lay("abc", 100, align);
        Assert.Equal(x, r.Glyphs[0].X, 3);
        Assert.Equal(y, r.Glyphs[0].Y, 3);
    }

    /// <summary>
    /// In "ab " the centred "ab" starts at 40, and three advances put the caret at 70.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, TextAlignment.Left, 0, 45)]
    [InlineData("abc", 2, TextAlignment.Left, 20, 45)]
    [InlineData("abc", 3, TextAlignment.Center, 65, 45)]
    [InlineData("", 0, TextAlignment.Center, 50, 45)]
    [InlineData("ab ", 3, TextAlignment.Center, 70, 45)]   // trailing spaces are not centred, as the glyphs are not
    [InlineData("a😀b", 3, TextAlignment.TopRight, 90, 0)]  // after the emoji's two code units: two glyphs in
    public void The_caret_stands_where_the_glyphs_are_drawn(string text, int index, TextAlignment align, float x, float y)
    {
        var at = TextLayout.CaretPoint(text, index, 10, 100, 100, align, bold: true, new Mono());
        Assert.Equal((x, y), (at.X, at.Y));
        var (_, r) = Lay(text, 100, align, wrap: false);
        // A caret after the last character has no glyph to compare with.
        if (index < r.Glyphs.Count) Assert.Equal(r.Glyphs[index].X, at.X, 3);
    }
}
