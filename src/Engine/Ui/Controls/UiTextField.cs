/*
 * Keeps an editable string with a caret and a sideways scroll, and lays it out afresh for drawing
 * and for hits. KeyboardInput takes the typed characters first, then Enter or Escape, then the
 * moving and editing keys. Edits pass through Replace to the Text setter, which applies the limit
 * and raises ValueChanged, while Replace keeps the caret in place. Draw adjusts the scroll before
 * it paints, so a caret moved by any edit is back in sight at the next draw.
 */
using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// A one-line text field: a press focuses it and puts the caret; typing inserts at the caret within the
/// character limit and the content type; Backspace, Delete, arrows, Home and End edit and move; Enter
/// submits; Escape gives up the focus. A long text scrolls to keep the caret in sight.
/// </summary>
public sealed class UiTextField : UiElement
{
    const double REPEAT_DELAY = 0.45;
    const double REPEAT_INTERVAL = 0.04;
    const double BLINK_PERIOD = 1.0;
    const float MAX_CARET_WIDTH = 5;

    static readonly Key[] RepeatingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    /// <summary>
    /// Clock time at which a held key acts next; the entry goes when the key is found released or
    /// the focus changes.
    /// </summary>
    readonly Dictionary<Key, double> _repeatAt = new();
    string _text = "";
    /// <summary>
    /// Index into the text in UTF-16 units, from 0 to its length; the caret stands before the
    /// character at that index.
    /// </summary>
    int _caret;
    /// <summary>
    /// How far the text is shifted left, in canvas units.
    /// </summary>
    float _scroll;
    double _caretShownSince;
    float _caretWidth = 2;

    public UiTextField(string name = "TextField") : base(name) => RaycastTarget = true;

    public string Text
    {
        get => _text;
        set
        {
            // Null counts as empty. Text set from code is cut to the limit but not checked against
            // the content type; a real change puts the caret at the end before the event is
            // raised.
            var limited = Limit(value ?? "");
            if (limited == _text) return;
            _text = limited;
            _caret = _text.Length;
            ValueChanged?.Invoke(_text);
        }
    }

    public string Placeholder { get; set; } = "";

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiContentType ContentType { get; set; } = UiContentType.Standard;

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Width of the caret in canvas units; wider carets would hide the characters beside them, so it stays within 1 to 5.</summary>
    public float CaretWidth
    {
        get => _caretWidth;
        set => _caretWidth = Math.Clamp(value, 1, MAX_CARET_WIDTH);
    }

    public float FontSize { get; set; } = 40;
    public bool Bold { get; set; }
    public HorizontalAlignment Horizontal { get; set; } = HorizontalAlignment.Left;
    public float Padding { get; set; } = 16;
    public Vector4 TextColour { get; set; } = UiColours.Rgb(20, 20, 20);
    public Vector4 PlaceholderColour { get; set; } = UiColours.Rgb(120, 120, 120);
    public Vector4 Colour { get; set; } = UiColours.Rgb(245, 245, 240);
    public Vector4 BorderColour { get; set; } = UiColours.Rgb(160, 160, 160);
    public Vector4 FocusBorderColour { get; set; } = UiColours.Rgb(230, 180, 40);
    public float CornerRadius { get; set; } = 12;

    public event Action<string>? ValueChanged;
    public event Action<string>? Submitted;
    public event Action? Cancelled;

    public override bool IsInteractive => true;
    public override bool IsFocusable => true;

    UiRect TextArea => Rect.Inset(Padding);

    protected internal override void FocusChanged(bool focused)
    {
        // A key already held when the focus comes has no entry, so it does not repeat here until
        // it is pressed anew.
        _repeatAt.Clear();
        if (focused) ShowCaret();
    }

    protected internal override void PointerDown(Vector2 point)
    {
        // The layout uses the current scroll, so the point is matched against the text where it is
        // shown.
        _caret = LayoutText(_text).IndexAt(point.X);
        ShowCaret();
    }

    protected internal override void KeyboardInput(Input input, Clock clock)
    {
        // Characters typed in the frame of an Enter came before it: a quick typist's last letters still count.
        InsertTyped(input.TypedText);
        if (input.GetKeyDown(Key.Enter))
        {
            Submitted?.Invoke(_text);
            // Enter and Escape end the frame's input, so editing keys pressed in the same frame do
            // nothing.
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            Cancelled?.Invoke();
            Canvas?.Focus(null);
            return;
        }
        if (input.GetKeyDown(Key.Home)) MoveCaret(-_caret);
        if (input.GetKeyDown(Key.End)) MoveCaret(_text.Length - _caret);
        foreach (var key in RepeatingKeys)
            if (Pressed(input, clock, key))
                Edit(key);
    }

    /// <summary>A key acts when it goes down and then, while held, again and again after a short delay.</summary>
    bool Pressed(Input input, Clock clock, Key key)
    {
        if (input.GetKeyDown(key))
        {
            _repeatAt[key] = clock.Time + REPEAT_DELAY;
            return true;
        }
        if (!input.GetKey(key))
        {
            _repeatAt.Remove(key);
            return false;
        }
        if (!_repeatAt.TryGetValue(key, out var at) || clock.Time < at) return false;
        // Counted from the planned time, not from now, so uneven frames do not slow the rate. A
        // key pressed at 10.00 repeats from 10.45, then from 10.49, at most once a call.
        _repeatAt[key] = at + REPEAT_INTERVAL;
        return true;
    }

    void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                // A character outside the basic plane takes two UTF-16 units, which are removed
                // together so that no half is left. The caret moves first because Replace keeps
                // the caret it finds.
                var before = char.IsLowSurrogate(_text[_caret - 1]) && _caret > 1 ? 2 : 1;
                _caret -= before;
                Replace(_text.Remove(_caret, before));
                break;
            case Key.Delete when _caret < _text.Length:
                Replace(_text.Remove(_caret, char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1));
                break;
            case Key.Left:
                MoveCaret(_caret > 1 && char.IsLowSurrogate(_text[_caret - 1]) ? -2 : -1);
                break;
            case Key.Right:
                MoveCaret(_caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1);
                break;
        }
    }

    void InsertTyped(string typed)
    {
        if (typed.Length == 0) return;
        var accepted = new System.Text.StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
            if (Accepts(rune))
                accepted.Append(rune.ToString());
        // Room is negative when the limit was lowered below the length of the present text; the
        // cut below then leaves nothing to insert.
        var room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        var insert = accepted.ToString();
        if (insert.Length > room) insert = insert[..Math.Max(0, room)];
        // The runes are whole, so a high surrogate at the end means the cut split a pair. With
        // room for one unit, a typed emoji is dropped altogether.
        if (insert.Length > 0 && char.IsHighSurrogate(insert[^1])) insert = insert[..^1];
        if (insert.Length == 0) return;
        // Worked out beforehand and set after Replace, which leaves the caret in front of the
        // inserted text.
        var caret = _caret + insert.Length;
        Replace(_text.Insert(_caret, insert));
        _caret = caret;
        ShowCaret();
    }

    bool Accepts(System.Text.Rune rune)
    {
        if (System.Text.Rune.IsControl(rune)) return false;
        return ContentType == UiContentType.Standard || rune.Value is >= '0' and <= '9';
    }

    void Replace(string text)
    {
        // The Text setter moves the caret to the end, so the old place is saved and put back,
        // clamped in case the text has become shorter.
        var caret = _caret;
        Text = text;
        _caret = Math.Clamp(caret, 0, _text.Length);
        ShowCaret();
    }

    void MoveCaret(int by)
    {
        _caret = Math.Clamp(_caret + by, 0, _text.Length);
        ShowCaret();
    }

    /// <summary>
    /// Restarts the blink, so the caret is visible right after a move or an edit.
    /// </summary>
    void ShowCaret() => _caretShownSince = Canvas?.Device.Clock.Time ?? 0;

    string Limit(string text) =>
        CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;

    TextLayout LayoutText(string text, Vector4? colour = null)
    {
        var area = TextArea;
        // Rich text is off, so tags typed by the user show as plain characters.
        return RichTextLayout.Layout(text, new TextLayoutSettings
        {
            Box = area with { X = area.X - _scroll }, FontSize = FontSize, Bold = Bold, Colour = colour ?? TextColour,
            Horizontal = Horizontal, Vertical = VerticalAlignment.Middle, RichText = false,
        });
    }

    /// <summary>Scrolls the text sideways just enough that the caret stays inside the field.</summary>
    TextLayout ScrolledLayout()
    {
        var area = TextArea;
        var layout = LayoutText(_text);
        // A text that fits needs no scroll; one left over from a longer text is cleared and the
        // layout made again.
        if (layout.Width <= area.Width)
        {
            if (_scroll == 0) return layout;
            _scroll = 0;
            return LayoutText(_text);
        }
        var caretX = layout.CaretX(_caret);
        // The caret's place already includes the scroll, so only the overshoot is added. With the
        // area ending at 200 and the caret at 230, the text moves 30 further left; a caret before
        // the left edge gives a negative shift.
        var shift = caretX > area.Right ? caretX - area.Right : caretX < area.X ? caretX - area.X : 0;
        if (shift == 0) return layout;
        _scroll += shift;
        return LayoutText(_text);
    }

    protected internal override void Draw(UiDrawList list)
    {
        var rect = Rect;
        var focused = IsFocused;
        list.Rect(rect, Colour, CornerRadius, focused ? 3 : 2, focused ? FocusBorderColour : BorderColour);
        var area = TextArea;
        // Two units wider on both sides, so a caret of the default width centred on the edge is
        // not cut.
        list.PushClip(area with { X = area.X - 2, Width = area.Width + 4 });
        var layout = ScrolledLayout();
        // An empty field's caret waits at the start of the placeholder, which stays as a hint until typing begins.
        if (_text.Length == 0) layout = LayoutText(Placeholder, PlaceholderColour);
        list.Text(layout);
        // Visible for the first half of each blink period, counted from the last ShowCaret.
        if (focused && (list.Time - _caretShownSince) % BLINK_PERIOD < BLINK_PERIOD / 2)
        {
            var font = UiFonts.Get(Bold ? UiFontStyle.Bold : UiFontStyle.Regular);
            var height = (font.Ascender - font.Descender) * FontSize;
            var x = layout.CaretX(_caret);
            list.Rect(new UiRect(x - _caretWidth / 2, area.Centre.Y - height / 2, _caretWidth, height), TextColour);
        }
        list.PopClip();
    }
}
