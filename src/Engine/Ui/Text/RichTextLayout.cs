/*
 * Turns a string into positioned glyphs in three steps: styled spans become one flat list of
 * characters, BreakLines cuts that list into index ranges, and Place measures each range and gives
 * it coordinates. The ranges point into the character list, so the list must not change between
 * the last two steps. Since y grows upwards, lines are stacked by subtracting heights from the
 * top. Nothing is kept between calls except what the fonts cache.
 */
using System.Text;

namespace MahjongTable.Engine;

/// <summary>
/// Lays rich text out in a box: lines break at "\n" and, with word wrap, at the last space that keeps
/// a line inside the box; each line is as tall as its tallest character; the block is aligned in the box.
/// </summary>
public static class RichTextLayout
{
    public static TextLayout Layout(string text, TextLayoutSettings settings)
    {
        var baseStyle = new RichTextStyle(settings.Colour, settings.Bold, settings.FontSize, 0, null);
        var spans = settings.RichText ? RichTextParser.Parse(text, baseStyle) : new List<RichTextSpan> { new(text, baseStyle, 0) };
        var characters = Characters(spans);
        var lines = BreakLines(characters, settings);
        // The length comes from the spans, not the glyphs, because newlines and carriage returns
        // take up source indexes without becoming glyphs: "a\r\nb" has length 4 but two glyphs.
        return Place(characters, lines, settings, spans.Sum(s => s.Text.Length));
    }

    /// <summary>
    /// SourceIndex is a UTF-16 offset into the tag-free text, which differs from the place in the
    /// list after a surrogate pair or a dropped carriage return.
    /// </summary>
    readonly record struct Character(int CodePoint, RichTextStyle Style, float Advance, int SourceIndex)
    {
        public bool IsSpace => CodePoint == ' ';
        public bool IsNewLine => CodePoint == '\n';
    }

    static List<Character> Characters(List<RichTextSpan> spans)
    {
        var characters = new List<Character>();
        foreach (var span in spans)
        {
            var font = UiFonts.Get(span.Style.Font);
            var index = 0;
            while (index < span.Text.Length)
            {
                // Reads a whole code point, so a surrogate pair becomes one character and uses two
                // units. A lone surrogate yields the replacement character and uses one, so the
                // loop still moves on.
                Rune.DecodeFromUtf16(span.Text.AsSpan(index), out var rune, out var used);
                var codePoint = rune.Value;
                var advance = codePoint is '\n' or '\r' ? 0 : font.Advance(codePoint) * span.Style.Size;
                if (codePoint != '\r')
                    characters.Add(new Character(codePoint, span.Style, advance, span.Start + index));
                index += used;
            }
        }
        return characters;
    }

    /// <summary>Each line as the range of characters it shows; a breaking newline or space stays out of the range.</summary>
    static List<(int Start, int End)> BreakLines(List<Character> characters, TextLayoutSettings settings)
    {
        var lines = new List<(int, int)>();
        var maxWidth = settings.WordWrap ? settings.Box.Width : float.PositiveInfinity;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (c.IsNewLine)
            {
                lines.Add((start, i));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            // A space never forces a break, so it may hang over the edge. The test i > start
            // leaves at least one character on each wrapped line, even in a box narrower than that
            // character.
            if (width + c.Advance > maxWidth && !c.IsSpace && i > start)
            {
                // With a width of 50 and advances of 10, "abc defg" overflows at "e" (index 5):
                // the line becomes 0 to 3, the space at 3 is dropped and "d" starts the next line.
                // Without a space the word is cut before i and nothing is dropped.
                var breakAt = lastSpace >= start ? lastSpace : i;
                lines.Add((start, breakAt));
                start = breakAt == lastSpace ? breakAt + 1 : breakAt;
                width = 0;
                // Characters after the space have already been passed, so their widths are counted
                // again for the new line.
                for (var j = start; j < i; j++) width += characters[j].Advance;
                lastSpace = -1;
            }
            if (c.IsSpace) lastSpace = i;
            width += c.Advance;
        }
        // The last line is added even when empty, so empty text has one line and text ending in a
        // newline gets a blank one after it.
        lines.Add((start, characters.Count));
        return lines;
    }

    static TextLayout Place(List<Character> characters, List<(int Start, int End)> ranges, TextLayoutSettings settings, int textLength)
    {
        var box = settings.Box;
        // All lines are measured before any is placed, because middle and bottom alignment need
        // the total height to find the first top.
        var metrics = new List<(float Ascent, float Descent, float Height, float Width)>();
        foreach (var (start, end) in ranges)
            metrics.Add(LineMetrics(characters, start, end, settings));
        var total = metrics.Sum(m => m.Height);
        var top = settings.Vertical switch
        {
            VerticalAlignment.Top => box.Top,
            VerticalAlignment.Middle => box.Top - (box.Height - total) / 2,
            _ => box.Y + total,
        };

        var glyphs = new List<LaidOutGlyph>();
        var lines = new List<LaidOutLine>();
        UiRect? bounds = null;
        for (var n = 0; n < ranges.Count; n++)
        {
            var (start, end) = ranges[n];
            var (ascent, descent, height, width) = metrics[n];
            var x = settings.Horizontal switch
            {
                HorizontalAlignment.Left => box.X,
                HorizontalAlignment.Centre => box.X + (box.Width - width) / 2,
                _ => box.Right - width,
            };
            // Spare height is split evenly above and below: ascent 30, descent -10 and height 50
            // leave a gap of 10, so the baseline lies 35 below the top. A small line spacing makes
            // the gap negative and lets lines overlap.
            var gap = height - (ascent - descent);
            var baseline = top - gap / 2 - ascent;
            var lineTop = top;
            var lineBottom = top - height;
            lines.Add(new LaidOutLine(glyphs.Count, end - start, x, width, baseline, lineTop, lineBottom));
            var lineRect = new UiRect(x, lineBottom, width, height);
            bounds = bounds?.Union(lineRect) ?? lineRect;
            for (var i = start; i < end; i++)
            {
                var c = characters[i];
                glyphs.Add(new LaidOutGlyph(c.CodePoint, new(x, baseline + c.Style.VerticalOffset), c.Style.Size, c.Style.Font,
                    c.Style.Colour, c.Advance, c.Style.Link, c.SourceIndex, n));
                x += c.Advance;
            }
            top = lineBottom;
        }
        return new TextLayout(glyphs, lines, bounds ?? new UiRect(box.X, box.Top, 0, 0), textLength);
    }

    /// <summary>Ascent, descent, height and width of a line; trailing spaces do not count towards its width.</summary>
    static (float, float, float, float) LineMetrics(List<Character> characters, int start, int end, TextLayoutSettings settings)
    {
        float ascent = 0, descent = 0, lineHeight = 0;
        var fallback = UiFonts.Get(settings.Bold ? UiFontStyle.Bold : UiFontStyle.Regular);
        // A blank line has no characters to measure, so it takes its height from the base style,
        // whatever size tag is open there.
        if (start == end)
            return (fallback.Ascender * settings.FontSize, fallback.Descender * settings.FontSize,
                fallback.LineHeight * settings.FontSize * settings.LineSpacing, 0);
        var width = 0f;
        // Trailing spaces are left out of the width so they do not shift centred or right-aligned
        // text, yet they still become glyphs and count towards the height.
        var visibleEnd = end;
        while (visibleEnd > start && characters[visibleEnd - 1].IsSpace) visibleEnd--;
        for (var i = start; i < end; i++)
        {
            var c = characters[i];
            var font = UiFonts.Get(c.Style.Font);
            ascent = Math.Max(ascent, font.Ascender * c.Style.Size + c.Style.VerticalOffset);
            descent = Math.Min(descent, font.Descender * c.Style.Size + c.Style.VerticalOffset);
            lineHeight = Math.Max(lineHeight, font.LineHeight * c.Style.Size);
            if (i < visibleEnd) width += c.Advance;
        }
        // A vertical offset can stretch the characters' extent beyond the font's line height, so
        // the larger of the two is used to make room for raised or lowered text.
        var height = Math.Max(lineHeight, ascent - descent) * settings.LineSpacing;
        return (ascent, descent, height, width);
    }
}
