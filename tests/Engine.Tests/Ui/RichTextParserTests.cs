/*
 * Checks how RichTextParser splits tagged text into styled spans and how Escape protects typed
 * text from being read as tags. Parsing starts from a base style, which tags change and closing
 * tags restore. Describe flattens each span into one string, so a whole parse can be compared with
 * a single line of the Cases table.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Ui;

public class RichTextParserTests
{
    /// <summary>
    /// White, not bold, size 40, no offset and no link: every expected value in Cases is this style
    /// with the tags applied.
    /// </summary>
    static readonly RichTextStyle Base = new(UiColours.White, false, 40, 0, null);

    static readonly Vector4 Red = new(1, 0, 0, 1);

    /// <summary>
    /// Relative values are worked out from the style in force: 150% of 40 is 60, while 0.5em inside
    /// a size of 20 is 10. A closing colour tag returns to the enclosing colour, and neighbouring
    /// text of equal style forms one span, as in the noparse row.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // text => each span as text|colour|bold|size|offset|link
        { "plain", "plain|FFFFFFFF|0|40|0|" },
        { "<#FF0000>red</color> back", "red|FF0000FF|0|40|0| ;  back|FFFFFFFF|0|40|0|" },
        { "<color=#00FF0080>half</color>", "half|00FF0080|0|40|0|" },
        { "<color=\"#0000FF\">q</color>", "q|0000FFFF|0|40|0|" },
        { "a<b>b</b>c", "a|FFFFFFFF|0|40|0| ; b|FFFFFFFF|1|40|0| ; c|FFFFFFFF|0|40|0|" },
        { "<size=20>s</size><size=150%>p</size>", "s|FFFFFFFF|0|20|0| ; p|FFFFFFFF|0|60|0|" },
        { "<size=20><voffset=0.5em>v</voffset></size>", "v|FFFFFFFF|0|20|10|" },
        { "<voffset=7>u</voffset>", "u|FFFFFFFF|0|40|7|" },
        { "<link=open>go</link> <link=\"x y\">z</link>", "go|FFFFFFFF|0|40|0|open ;  |FFFFFFFF|0|40|0| ; z|FFFFFFFF|0|40|0|x y" },
        { "<#FF0000><#00FF00>g</color>r</color>", "g|00FF00FF|0|40|0| ; r|FF0000FF|0|40|0|" },
        // what is not a well-formed tag stays as typed
        { "a<i>b", "a<i>b|FFFFFFFF|0|40|0|" },
        { "1 < 2 > 0", "1 < 2 > 0|FFFFFFFF|0|40|0|" },
        { "</b>x</color>", "</b>x</color>|FFFFFFFF|0|40|0|" },
        { "<#GG0000>x", "<#GG0000>x|FFFFFFFF|0|40|0|" },
        { "<size=-3>x<size=abc>", "<size=-3>x<size=abc>|FFFFFFFF|0|40|0|" },
        { "<b", "<b|FFFFFFFF|0|40|0|" },
        // noparse shows its inside as it stands, also a noparse left open
        { "<b><noparse><#FF0000>n</b></noparse>!", "<#FF0000>n</b>!|FFFFFFFF|1|40|0|" },
        { "<noparse><size=9>", "<size=9>|FFFFFFFF|0|40|0|" },
    };

    [Theory]
    [InlineData("<b>Ann</b>")]
    [InlineData("</noparse><#FF0000>x")]
    [InlineData("a<noparse>b")]
    [InlineData("<<>>")]
    public void Escaped_text_is_shown_exactly_as_typed(string typed)
    {
        // The opening bold tag is left unclosed on purpose. If a typed closing tag took effect,
        // the text would lose those characters and the rest would no longer be bold.
        var spans = RichTextParser.Parse("<b>" + RichTextParser.Escape(typed), Base);
        Assert.Equal(typed, string.Concat(spans.Select(s => s.Text)));
        Assert.All(spans, s => Assert.True(s.Style.Bold));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_set_the_style_of_the_text_they_enclose(string text, string expected)
    {
        var spans = RichTextParser.Parse(text, Base);
        Assert.Equal(expected, string.Join(" ; ", spans.Select(Describe)));
    }

    [Fact]
    public void Span_starts_count_characters_of_the_text_without_tags()
    {
        var spans = RichTextParser.Parse("ab<b>cd</b>e", Base);
        // Counted with the tags, the spans would start at 0, 5 and 11.
        Assert.Equal(new[] { 0, 2, 4 }, spans.Select(s => s.Start));
    }

    [Fact]
    public void A_bold_base_style_stays_bold_after_a_closing_tag()
    {
        // Closing the tag must go back to the base's bold, not simply switch bold off, or "y"
        // would fail.
        var spans = RichTextParser.Parse("<b>x</b>y", Base with { Bold = true, Colour = Red });
        Assert.All(spans, s => Assert.True(s.Style.Bold));
    }

    /// <summary>
    /// A null link prints as nothing, so each row without a link ends in a bare bar. Numbers keep
    /// at most two decimals.
    /// </summary>
    static string Describe(RichTextSpan span)
    {
        var s = span.Style;
        var colour = $"{Byte(s.Colour.X)}{Byte(s.Colour.Y)}{Byte(s.Colour.Z)}{Byte(s.Colour.W)}";
        return $"{span.Text}|{colour}|{(s.Bold ? 1 : 0)}|{s.Size:0.##}|{s.VerticalOffset:0.##}|{s.Link}";
    }

    /// <summary>
    /// Rounding before the cast matters, because a parsed byte such as 128 / 255 may come back
    /// slightly below 128 and would otherwise print as 7F.
    /// </summary>
    static string Byte(float channel) => ((int)MathF.Round(channel * 255)).ToString("X2");
}
