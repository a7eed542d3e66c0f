/*
 * Checks how RichTextLayout turns text and box settings into lines, glyphs, bounds, link hits and
 * caret places. Each test lays text out through Lay in a box with its lower left corner at (100,
 * 200), then compares the result with widths that Advances sums straight from the font. Y grows
 * upwards, so the top of that box is 500 and later lines have smaller Y values. The font folder
 * has to be set before the first font is read, which the constructor sees to.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Ui;

public class RichTextLayoutTests
{
    const float SIZE = 40;

    /// <summary>
    /// xUnit builds the class anew for each test, so the font folder is set before any layout. Use
    /// climbs from this source file's folder until it meets assets/fonts with the regular font in
    /// it, and falls back to a system folder.
    /// </summary>
    public RichTextLayoutTests() => UiTestFonts.Use();

    /// <summary>
    /// With the default width the box spans x 100 to 1100 and y 200 to 500; the expected positions
    /// in the tests come from these edges.
    /// </summary>
    static TextLayout Lay(string text, float width = 1000, HorizontalAlignment horizontal = HorizontalAlignment.Left,
        VerticalAlignment vertical = VerticalAlignment.Top, bool wrap = false) =>
        RichTextLayout.Layout(text, new TextLayoutSettings
        {
            Box = new UiRect(100, 200, width, 300), FontSize = SIZE, Horizontal = horizontal, Vertical = vertical, WordWrap = wrap,
        });

    /// <summary>
    /// Sums the advance of each character and scales it by the font size, with no kerning between
    /// pairs. The widths compared with it hold only while the layout places glyphs the same way.
    /// </summary>
    static float Advances(string text, UiFontStyle style = UiFontStyle.Regular) =>
        text.Sum(c => UiFonts.Get(style).Advance(c)) * SIZE;

    [Fact]
    public void Widths_come_from_the_font_files_advances_and_bold_is_wider()
    {
        var regular = Lay("Mahjong 123");
        var bold = Lay("<b>Mahjong 123</b>");
        Assert.Equal(Advances("Mahjong 123"), regular.Width, 3);
        Assert.Equal(Advances("Mahjong 123", UiFontStyle.Bold), bold.Width, 3);
        Assert.True(bold.Width > regular.Width);
        // a sanity check on the metrics themselves: an "M" is wider than an "i"
        Assert.True(UiFonts.Get(UiFontStyle.Regular).Advance('M') > 2 * UiFonts.Get(UiFontStyle.Regular).Advance('i'));
    }

    [Fact]
    public void Bounds_span_the_pen_and_the_full_height_of_every_line()
    {
        var font = UiFonts.Get(UiFontStyle.Regular);
        var layout = Lay("one\ntwo");
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(2 * font.LineHeight * SIZE, layout.Height, 3);
        Assert.Equal(500, layout.Bounds.Top, 3);
        Assert.Equal(100, layout.Bounds.X, 3);
        // The block is as wide as its widest line, not as the sum of its lines.
        Assert.Equal(Math.Max(Advances("one"), Advances("two")), layout.Width, 3);
        Assert.True(layout.Glyphs[3].Origin.Y < layout.Glyphs[0].Origin.Y, "the second line lies below the first");
    }

    [Fact]
    public void Word_wrap_breaks_at_the_last_space_that_fits()
    {
        // One unit of slack keeps rounding from pushing a fitting pair of words over the edge, yet
        // is far too little for a third word.
        var width = Math.Max(Advances("alpha beta"), Advances("gamma delta")) + 1;
        var layout = Lay("alpha beta gamma delta", width, wrap: true);
        Assert.Equal(new[] { "alpha beta", "gamma delta" }, LineTexts(layout));
        Assert.All(layout.Lines, line => Assert.True(line.Width <= width + 0.01f));
    }

    [Fact]
    public void A_word_longer_than_the_box_breaks_between_characters()
    {
        // Three letters fit and a fourth does not, so eight letters split into 3, 3 and 2.
        var layout = Lay("abcdefgh", Advances("abc") + 1, wrap: true);
        Assert.Equal(new[] { "abc", "def", "gh" }, LineTexts(layout));
    }

    [Theory]
    [InlineData(HorizontalAlignment.Left, VerticalAlignment.Top, 100, 500)]
    [InlineData(HorizontalAlignment.Right, VerticalAlignment.Bottom, 1100, 200)]
    [InlineData(HorizontalAlignment.Centre, VerticalAlignment.Middle, 600, 350)]
    public void Alignment_places_the_block_in_the_box(HorizontalAlignment horizontal, VerticalAlignment vertical, float x, float y)
    {
        var layout = Lay("text", 1000, horizontal, vertical);
        var bounds = layout.Bounds;
        // Compares the edge or centre that the alignment pins down, so the expected numbers need
        // no text size: centre is 100 + 1000 / 2 = 600 and middle is 200 + 300 / 2 = 350.
        var anchorX = horizontal switch { HorizontalAlignment.Left => bounds.X, HorizontalAlignment.Right => bounds.Right, _ => bounds.Centre.X };
        var anchorY = vertical switch { VerticalAlignment.Top => bounds.Top, VerticalAlignment.Bottom => bounds.Y, _ => bounds.Centre.Y };
        Assert.Equal(x, anchorX, 2);
        Assert.Equal(y, anchorY, 2);
    }

    [Fact]
    public void Size_and_vertical_offset_tags_change_glyph_size_line_height_and_baseline()
    {
        var plain = Lay("ab");
        var mixed = Lay("a<size=200%>b</size><voffset=0.5em>c</voffset>");
        // Tags take up no glyphs, so indices 0, 1 and 2 are a, b and c; 200% of 40 is 80.
        Assert.Equal(SIZE * 2, mixed.Glyphs[1].Size);
        Assert.True(mixed.Height > plain.Height * 1.9f, "the line grows with its tallest character");
        // The size tag is closed before c, so half an em is half of 40 and lifts the baseline by
        // 20.
        Assert.Equal(mixed.Glyphs[0].Origin.Y + SIZE / 2, mixed.Glyphs[2].Origin.Y, 3);
    }

    [Fact]
    public void Link_hit_tests_find_the_link_under_the_point_only()
    {
        var layout = Lay("see <link=rules>the rules</link> here");
        var linked = layout.Glyphs.Where(g => g.Link == "rules").ToList();
        Assert.Equal("the rules".Length, linked.Count);
        var line = layout.Lines[0];
        // Index 3 of "the rules" is the space, so this also shows that the gap between two linked
        // words belongs to the link.
        var inside = new Vector2(linked[3].Origin.X + 1, (line.Top + line.Bottom) / 2);
        Assert.Equal("rules", layout.FindLink(inside));
        Assert.Null(layout.FindLink(new Vector2(layout.Glyphs[0].Origin.X + 1, inside.Y)));
        // Y grows upwards, so Top + 5 lies just above the line.
        Assert.Null(layout.FindLink(inside with { Y = line.Top + 5 }));
    }

    [Fact]
    public void Carets_sit_between_characters_and_a_point_finds_the_nearest_gap()
    {
        // With RichText off the tags count as ordinary characters, which makes the length 10
        // instead of 3.
        var layout = RichTextLayout.Layout("a<b>b</b>c", new TextLayoutSettings { Box = new UiRect(0, 0, 500, 50), FontSize = SIZE, RichText = false });
        Assert.Equal("a<b>b</b>c".Length, layout.TextLength);
        var plain = Lay("abc");
        Assert.Equal(0 + 100, plain.CaretX(0), 3);
        Assert.Equal(100 + Advances("ab"), plain.CaretX(2), 3);
        Assert.Equal(100 + Advances("abc"), plain.CaretX(3), 3);
        // Gaps are numbered 0 to 3 for three letters. One unit past the end of "a" is nearest to
        // gap 1, and points beyond either end of the text give the first or last gap.
        Assert.Equal(1, plain.IndexAt(100 + Advances("a") + 1));
        Assert.Equal(3, plain.IndexAt(5000));
        Assert.Equal(0, plain.IndexAt(0));
    }

    [Fact]
    public void An_empty_text_takes_no_width_and_keeps_the_caret_at_the_alignment_point()
    {
        var layout = Lay("", 1000, HorizontalAlignment.Centre);
        Assert.Equal(0, layout.Width);
        // No glyph exists to measure from, so the caret falls on the centre of the box, 100 + 1000
        // / 2.
        Assert.Equal(600, layout.CaretX(0), 3);
    }

    /// <summary>
    /// Cuts each line out of the layout's flat glyph list by its first index and count. Trimming
    /// the end makes the result the same whether or not a wrapped line keeps the space it broke at.
    /// </summary>
    static string[] LineTexts(TextLayout layout) =>
        layout.Lines.Select(l => new string(layout.Glyphs.Skip(l.FirstGlyph).Take(l.GlyphCount).Select(g => (char)g.CodePoint).ToArray()).TrimEnd()).ToArray();
}
