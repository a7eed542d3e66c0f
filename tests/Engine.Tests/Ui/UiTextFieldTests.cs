/*
 * Checks typing, caret movement, focus and drawing of the text field. A field receives keys only
 * while it is the canvas's focused element, so most tests click it first and then send text or
 * keys through the fixture. The events' arguments are gathered in lists, which shows both what was
 * reported and how often. Positions are in canvas units, except in the caret test, which reads the
 * draw list in pixels.
 */
using System.Numerics;

namespace MahjongTable.Engine.Tests.Ui;

public class UiTextFieldTests
{
    /// <summary>
    /// Fields are 60 high and share the same x, so tests with two of them need y values at least 60
    /// apart to keep them from overlapping.
    /// </summary>
    static UiTextField AddField(CanvasFixture ui, float y, string name = "Field")
    {
        var field = ui.Root.Add(new UiTextField(name));
        field.Place(Vector2.Zero, new Vector2(50, y), new Vector2(400, 60));
        return field;
    }

    static Vector2 Inside(UiTextField field) => field.Rect.Centre;

    [Fact]
    public void Typing_goes_to_the_focused_field_within_its_limit_and_content_type()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        field.ContentType = UiContentType.Digits;
        field.CharacterLimit = 4;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;

        // Nothing has the focus yet, so this text must be dropped rather than kept for later.
        ui.Type("12");
        Assert.Equal("", field.Text);

        ui.Click(Inside(field));
        Assert.True(field.IsFocused);
        // The letter, the space and the tab are filtered out, leaving "123". The next text has
        // room for one more digit, so only its 4 is kept. Each batch reports one change, not one
        // for each character.
        ui.Type("1a2 3\t");
        ui.Type("456");
        Assert.Equal("1234", field.Text);
        Assert.Equal(new[] { "123", "1234" }, changes);
    }

    [Fact]
    public void Backspace_delete_arrows_home_and_end_edit_at_the_caret()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        ui.Click(Inside(field));
        ui.Type("abcd");
        // Two steps left put the caret between b and c, so backspace removes the b. After that X
        // goes in front and Y at the end, giving "XacdY", and delete at the start removes the X.
        ui.Key(Key.Left);
        ui.Key(Key.Left);
        ui.Key(Key.Backspace);
        Assert.Equal("acd", field.Text);
        ui.Key(Key.Home);
        ui.Type("X");
        ui.Key(Key.End);
        ui.Type("Y");
        ui.Key(Key.Home);
        ui.Key(Key.Delete);
        Assert.Equal("acdY", field.Text);
        Assert.Equal(0, field.CaretPosition);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        ui.Click(Inside(field));
        ui.Type("abcdefghijklmnopqrstuvwxyz");
        // The first press deletes one letter at once, and 20 frames are too short for repeating to
        // begin.
        ui.Key(Key.Backspace, frames: 20);
        Assert.Equal(25, field.Text.Length);
        ui.Key(Key.Backspace, frames: 60);
        // The range leaves the exact repeat rate open: at least five letters must go, but fewer
        // than one for each of the 60 frames, which would empty the field.
        Assert.InRange(field.Text.Length, 1, 20);
    }

    [Fact]
    public void Enter_submits_escape_gives_up_the_focus_and_tab_moves_it_round()
    {
        using var ui = new CanvasFixture();
        var first = AddField(ui, 200, "First");
        var second = AddField(ui, 100, "Second");
        var submitted = new List<string>();
        var cancelled = 0;
        first.Submitted += submitted.Add;
        first.Cancelled += () => cancelled++;

        ui.Click(Inside(first));
        ui.Type("Ann");
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "Ann" }, submitted);
        Assert.True(first.IsFocused);
        // Letters typed in the frame of the Enter came before it.
        ui.Input.Type("e =");
        // The text was only queued, so it and the Enter are handled in one step. The submitted
        // value must already contain it.
        ui.Key(Key.Enter);
        Assert.Equal(new[] { "Ann", "Anne =" }, submitted);

        ui.Key(Key.Tab);
        Assert.True(second.IsFocused);
        ui.Key(Key.Tab);
        Assert.True(first.IsFocused);
        // Shift stays down until it is cleared, so it is held during the Tab. With two fields,
        // going back from the first wraps round to the second.
        ui.Input.SetKey(Key.LeftShift, true);
        ui.Key(Key.Tab);
        ui.Input.SetKey(Key.LeftShift, false);
        Assert.True(second.IsFocused);

        ui.Click(Inside(first));
        ui.Key(Key.Escape);
        Assert.Equal(1, cancelled);
        Assert.Null(ui.Canvas.Focused);
        // Escape reports the cancel and drops the focus but leaves the typed text as it is.
        Assert.Equal("Anne =", first.Text);
    }

    [Fact]
    public void A_click_elsewhere_or_hiding_the_field_takes_the_focus_away()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        ui.Click(Inside(field));
        // This point is outside the field, which spans x 50 to 450 and y 100 to 160.
        ui.Click(new Vector2(700, 350));
        Assert.False(field.IsFocused);

        ui.Click(Inside(field));
        field.SetActive(false);
        // No step runs after hiding, so the focus has to be gone at once and not in the next
        // frame.
        Assert.Null(ui.Canvas.Focused);
        ui.Type("x");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_gap()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        field.Text = "mahjong";
        // One unit into the first letter is nearer to its left side, so the caret goes to 0. A
        // click far right of the text gives the last gap, 7.
        ui.Click(new Vector2(field.Rect.X + field.Padding + 1, field.Rect.Centre.Y));
        Assert.Equal(0, field.CaretPosition);
        ui.Click(new Vector2(field.Rect.Right - 2, field.Rect.Centre.Y));
        Assert.Equal(7, field.CaretPosition);
    }

    [Fact]
    public void Setting_the_text_reports_a_change_only_when_it_differs_and_keeps_the_limit()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        field.CharacterLimit = 3;
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        // The text is cut to "abc" before the change is reported. Setting "abc" again then makes
        // no difference and stays silent.
        field.Text = "abcdef";
        field.Text = "abc";
        Assert.Equal(new[] { "abc" }, changes);
    }

    [Fact]
    public void The_focused_field_draws_a_blinking_caret_and_a_long_text_scrolls_to_keep_it_in_sight()
    {
        using var ui = new CanvasFixture();
        var field = AddField(ui, 100);
        field.Placeholder = "Your name";
        Assert.Contains("Your name", ui.Canvas.BuildDrawList().Texts());

        ui.Click(Inside(field));
        ui.Type(new string('W', 40));
        var carets = Enumerable.Range(0, 60).Select(_ =>
        {
            ui.Device.Step();
            // Each item steps the device when it is evaluated. ToList makes that happen once, so
            // both later searches look at the same 60 frames.
            return Caret(ui, field);
        }).ToList();
        Assert.Contains(carets, c => c == null);
        var shown = carets.First(c => c != null)!.Value;
        // The field is in canvas units but the caret was read from the draw list, so the area is
        // scaled to pixels. The extra pixel allows for a caret standing right at the edge.
        var area = field.Rect.Inset(field.Padding).Scaled(ui.Canvas.Scale);
        Assert.InRange(shown.Centre.X, area.X, area.Right + 1);
    }

    /// <summary>The caret is the thin rectangle drawn after the text.</summary>
    static UiRect? Caret(CanvasFixture ui, UiTextField field)
    {
        var commands = ui.Canvas.BuildDrawList().Commands;
        // Skipping to the first text drops rectangles drawn beneath it, such as a background. When
        // no rectangle follows, the result is null, which the test takes as the dark phase of the
        // blink.
        var afterText = commands.SkipWhile(c => c is not UiDrawText).OfType<UiDrawRect>().ToList();
        return afterText.Count == 0 ? null : afterText[0].Rect;
    }
}
