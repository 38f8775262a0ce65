/*
 * Pins down which markup becomes styled runs or sprites and which stays as plain text. Show parses
 * a string and writes its runs in a compact form, so a case compares two strings in which the
 * brackets reveal where runs split and which spaces they keep. The later tests hold Escape and
 * StripTags to the same parser: escaped text must come back unchanged both when shown and when
 * stripped.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>Runs written compactly: text in brackets with its style, sprites as @Name.</summary>
    static string Show(string text) => string.Join(" ", RichText.Parse(text).Select(r =>
        r.Kind == RichTextRunKind.Sprite ? "@" + r.SpriteName
        : $"[{r.Text}{(r.Color is { } c ? " " + c.ToHex() + (c.A < 1 ? $"/{c.A:0.00}" : "") : "")}{(r.Bold ? " b" : "")}]"));

    /// <summary>
    /// Alpha is printed only below 1: 80 in hex is 128 of 255, hence /0.50. Closing an inner colour
    /// brings back the outer one, so c is red again after blue b. Closing tags with nothing open
    /// vanish without splitting the run, which leaves xyz whole.
    /// </summary>
    [Theory]
    [InlineData("Plain words", "[Plain words]")]
    [InlineData("<color=#FF0000>Red</color> rest", "[Red #FF0000] [ rest]")]
    [InlineData("<color=\"#00FF0080\">half</color>", "[half #00FF00/0.50]")]
    [InlineData("<color=red>named</color>", "[named #FF0000]")]
    [InlineData("Cost: 25 <sprite name=Gold>", "[Cost: 25 ] @Gold")]
    [InlineData("<sprite name=\"Gem\"> x2", "@Gem [ x2]")]
    [InlineData("<b>Bold</b> and <color=#0000FF><b>both</b></color>", "[Bold b] [ and ] [both #0000FF b]")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>d", "[a #FF0000] [b #0000FF] [c #FF0000] [d]")]
    [InlineData("x</color>y</b>z", "[xyz]")]
    public void Known_tags_become_styled_runs(string text, string expected) => Assert.Equal(expected, Show(text));

    /// <summary>
    /// Each input must come back whole as a single unstyled run, including a hex colour without its
    /// #, a tag that is never closed and a sprite without a name.
    /// </summary>
    [Theory]
    [InlineData("<i>x</i>")]
    [InlineData("<color=nope>x")]
    [InlineData("<color=FF0000>x")]
    [InlineData("3 < 5 and 6 > 2")]
    [InlineData("a <b")]
    [InlineData("<sprite name=>")]
    [InlineData("<sprite>")]
    public void Anything_else_stays_as_text(string text) => Assert.Equal($"[{text}]", Show(text));

    [Fact]
    public void A_stray_angle_bracket_does_not_swallow_the_tag_after_it()
    {
        Assert.Equal("[1 < 2 ] [ok #FF0000]", Show("1 < 2 <color=#FF0000>ok</color>"));
        Assert.Equal("Gold 5 more", RichText.StripTags("<b>Gold</b> 5 <sprite name=Gold>more"));
        Assert.Empty(RichText.Parse(null));
    }

    [Theory]
    [InlineData("<b>Ann</b>")]
    [InlineData("<color=#FF0000>red</color> <sprite name=Gold>")]
    [InlineData("</noparse><b>x")]
    [InlineData("<NoParse>a</NOPARSE>b")]
    [InlineData("a < b > c")]
    [InlineData("plain")]
    [InlineData("")]
    public void Escaped_text_shows_exactly_as_written(string text)
    {
        var escaped = RichText.Escape(text);
        // Empty text parses to no runs at all, so the expected string is empty rather than a pair
        // of brackets.
        Assert.Equal(text.Length == 0 ? "" : $"[{text}]", Show(escaped));
        // Stripping must remove the colour tags and whatever Escape added, yet keep tags that were
        // part of the text.
        Assert.Equal(text, RichText.StripTags("<color=#00FF00>" + escaped + "</color>"));
    }

    [Fact]
    public void Inside_noparse_tags_are_text_and_outside_they_still_work()
    {
        Assert.Equal("[<b>x</b> #FF0000] [ y b]", Show("<color=#FF0000><noparse><b>x</b></noparse></color><b> y</b>"));
        Assert.Equal("[a<b>rest]", Show("a<noparse><b>rest"));  // unclosed: the rest is text
        Assert.Equal("plain", RichText.Escape("plain"));        // text without a '<' needs no tags
    }
}
