/*
 * Walks the text once, gathering plain characters in a buffer and turning them into a span in the
 * style in force whenever a possible tag is met. StyleStack decides whether a tag is valid and
 * keeps a separate history for each attribute, so tags of different kinds may close in any order.
 * A refused tag changes no style, and its "<" is kept as ordinary text. Tags left open simply last
 * to the end. Each span's Start counts tag-free UTF-16 units, which become the source indexes of
 * the laid-out glyphs.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace MahjongTable.Engine;

/// <summary>
/// Splits rich text into styled spans. Tags: &lt;#RRGGBB&gt; and &lt;color=#RRGGBB&gt; (closed by
/// &lt;/color&gt;), &lt;b&gt;, &lt;size=N&gt; and &lt;size=N%&gt;, &lt;voffset=Nem&gt; (or plain
/// units), &lt;link=ID&gt;, and &lt;noparse&gt; … &lt;/noparse&gt;, whose inside is shown as it
/// stands. Anything that is not a well-formed tag is shown as it stands, so text
/// typed by a player never disappears.
/// </summary>
public static class RichTextParser
{
    const string NO_PARSE = "<noparse>";
    const string NO_PARSE_END = "</noparse>";

    /// <summary>Text to be shown exactly as typed inside rich text: no tag in it takes effect.</summary>
    public static string Escape(string text) => text.Replace("<", NO_PARSE + "<" + NO_PARSE_END, StringComparison.Ordinal);

    public static List<RichTextSpan> Parse(string text, RichTextStyle baseStyle)
    {
        var spans = new List<RichTextSpan>();
        var state = new StyleStack(baseStyle);
        var pending = new StringBuilder();
        var plainLength = 0;
        var i = 0;
        while (i < text.Length)
        {
            // No flush is needed here because the style does not change: "a<noparse><</noparse>b"
            // comes out as the single span "a<b".
            if (text[i] == '<' && string.Compare(text, i, NO_PARSE, 0, NO_PARSE.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                var start = i + NO_PARSE.Length;
                var end = text.IndexOf(NO_PARSE_END, start, StringComparison.OrdinalIgnoreCase);
                // Without a closing tag, the rest of the text is shown literally.
                if (end < 0) end = text.Length;
                pending.Append(text, start, end - start);
                i = Math.Min(text.Length, end + NO_PARSE_END.Length);
                continue;
            }
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // The buffered characters belong to the style before the tag, so they must be
                    // flushed before TryApply changes it. If the tag is refused, the next flush
                    // joins the pieces again.
                    Flush();
                    if (state.TryApply(text.AsSpan(i + 1, close - i - 1)))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only one character is taken, so a real tag straight after a stray "<" is still
            // found: in "<<b>x" the first "<" is shown and the second opens bold.
            pending.Append(text[i]);
            i++;
        }
        Flush();
        return spans;

        void Flush()
        {
            if (pending.Length == 0) return;
            var style = state.Current;
            // Text around something that only looked like a tag stays one span.
            if (spans.Count > 0 && spans[^1].Style == style)
                spans[^1] = spans[^1] with { Text = spans[^1].Text + pending };
            else
                spans.Add(new RichTextSpan(pending.ToString(), style, plainLength));
            // Advanced only after the span is stored, so Start is the position of its first
            // character. Merged text directly follows its span, so the earlier Start still holds.
            plainLength += pending.Length;
            pending.Clear();
        }
    }

    /// <summary>The open tags; each closing tag returns to what was in force before its opening tag.</summary>
    sealed class StyleStack(RichTextStyle baseStyle)
    {
        readonly Stack<Vector4> _colours = new();
        readonly Stack<float> _sizes = new();
        readonly Stack<float> _offsets = new();
        readonly Stack<string?> _links = new();
        /// <summary>
        /// Counts nested bold tags: in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is still
        /// bold. A closing tag cannot undo bold that comes from the base style.
        /// </summary>
        int _bold;

        public RichTextStyle Current => new(
            _colours.Count > 0 ? _colours.Peek() : baseStyle.Colour,
            baseStyle.Bold || _bold > 0,
            _sizes.Count > 0 ? _sizes.Peek() : baseStyle.Size,
            _offsets.Count > 0 ? _offsets.Peek() : baseStyle.VerticalOffset,
            _links.Count > 0 ? _links.Peek() : baseStyle.Link);

        /// <summary>
        /// Returns false with the state unchanged when the tag is unknown or malformed, which tells
        /// Parse to show it as text.
        /// </summary>
        public bool TryApply(ReadOnlySpan<char> tag)
        {
            if (tag.Length == 0) return false;
            if (tag[0] == '#') return PushColour(tag);
            if (tag[0] == '/') return Close(tag[1..].ToString().ToLowerInvariant());
            var equals = tag.IndexOf('=');
            // Names match in any case, but the value keeps its own, so a link's ID is passed on as
            // typed.
            var name = (equals < 0 ? tag : tag[..equals]).ToString().ToLowerInvariant();
            var value = equals < 0 ? ReadOnlySpan<char>.Empty : Unquote(tag[(equals + 1)..]);
            switch (name)
            {
                // The guards on the equals sign turn away forms such as "<b=1>" and "<size>".
                case "b" when equals < 0:
                    _bold++;
                    return true;
                case "color" when equals >= 0:
                    return PushColour(value);
                case "size" when equals >= 0:
                    return PushSize(value);
                case "voffset" when equals >= 0:
                    return PushOffset(value);
                case "link" when equals >= 0:
                    _links.Push(value.ToString());
                    return true;
                default:
                    return false;
            }
        }

        bool PushColour(ReadOnlySpan<char> value)
        {
            if (!UiColours.TryParseHex(value.ToString(), out var colour)) return false;
            _colours.Push(colour);
            return true;
        }

        bool PushSize(ReadOnlySpan<char> value)
        {
            var percent = value.EndsWith("%");
            if (!TryNumber(percent ? value[..^1] : value, out var number) || number <= 0) return false;
            // Percentages refer to the base size, not the enclosing tag: with a base of 36, 50%
            // gives 18 even inside "<size=80>".
            _sizes.Push(percent ? baseStyle.Size * number / 100f : number);
            return true;
        }

        bool PushOffset(ReadOnlySpan<char> value)
        {
            var inEms = value.EndsWith("em");
            if (!TryNumber(inEms ? value[..^2] : value, out var number)) return false;
            // Ems are converted with the size in force when the tag opens, and a later size tag
            // does not alter the result. With a base of 36, 0.5em gives 18, but 10 inside
            // "<size=20>".
            _offsets.Push(inEms ? number * Current.Size : number);
            return true;
        }

        bool Close(string name)
        {
            // The guards refuse a closing tag with nothing open, which is then shown as text, and
            // keep Pop from throwing on an empty stack.
            switch (name)
            {
                case "b" when _bold > 0:
                    _bold--;
                    return true;
                case "color" when _colours.Count > 0:
                    _colours.Pop();
                    return true;
                case "size" when _sizes.Count > 0:
                    _sizes.Pop();
                    return true;
                case "voffset" when _offsets.Count > 0:
                    _offsets.Pop();
                    return true;
                case "link" when _links.Count > 0:
                    _links.Pop();
                    return true;
                default:
                    return false;
            }
        }

        static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
            value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

        /// <summary>
        /// The invariant culture makes "1.5" read the same on every system. NaN and infinity can
        /// parse as floats, so they are refused before they reach the layout's sums.
        /// </summary>
        static bool TryNumber(ReadOnlySpan<char> text, out float number) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
    }
}
