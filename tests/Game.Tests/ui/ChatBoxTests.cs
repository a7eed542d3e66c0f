/*
 * Drives the chat of a TableScreen with sent lines, typed keys and mouse drags, and checks which
 * bubble texts come out. The first two theories call static text helpers of ChatBox directly; the
 * other tests build a fresh screen, act on it and read ShownTexts or MessagesOf for a side.
 * SendChatText takes a text, a side code and a bubble number, where -1 adds a new line and another
 * number edits that bubble. Scripted keys and buttons are followed by a step of the screen, so the
 * helpers at the end step after each press and each release.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

public class ChatBoxTests
{
    /// <summary>
    /// A wrapped line holds at most 21 characters and a continuation starts with "_ ". For example
    /// "a bb ccc dd eee ff" has 18 characters and " gggg" would make 23, so that word opens the
    /// next line. Runs of blanks shrink to one, a single word above the limit stays whole, and a
    /// text of blanks gives no line at all.
    /// </summary>
    [Theory]
    [InlineData("a bb ccc dd eee ff gggg hh", new[] { "a bb ccc dd eee ff", "_ gggg hh" })]
    [InlineData("  spaced    out   words ", new[] { "spaced out words" })]
    [InlineData("supercalifragilisticexpialidocious ok", new[] { "supercalifragilisticexpialidocious", "_ ok" })]
    [InlineData("twenty one characters", new[] { "twenty one characters" })]
    [InlineData("twenty one characterss", new[] { "twenty one", "_ characterss" })]
    [InlineData("   ", new string[0])]
    public void Lines_are_wrapped_before_they_reach_22_characters(string text, string[] lines) =>
        Assert.Equal(lines, ChatBox.WrapLines(text));

    /// <summary>
    /// A number counts when a stop such as a comma, semicolon or full stop follows it, or when it
    /// ends the text and the message does not continue in another bubble. That is why "paid 12"
    /// gives 12 or nothing depending on the flag. Digits inside a word like "x12y" are passed over,
    /// and 99999999999 is left out because it does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("12 apples", false, new int[0])]
    [InlineData("12, 7; 3.", false, new[] { 12, 7, 3 })]
    [InlineData("paid 12", false, new[] { 12 })]
    [InlineData("paid 12", true, new int[0])]
    [InlineData("x12y 5", false, new[] { 5 })]
    [InlineData("99999999999,", false, new int[0])]
    public void Numbers_count_before_a_stop_or_at_the_end_of_a_message(string text, bool continues, int[] numbers) =>
        Assert.Equal(numbers, ChatBox.NumbersIn(text, continues));

    [Fact]
    public void A_30_character_sentence_arrives_as_two_bubbles_the_first_above_the_second()
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("we are ready to play now, ok", 2, -1);
        // The first line has 20 characters and " now," would make it 25, so the wrap falls there.
        Assert.Equal(new[] { "we are ready to play", "_ now, ok" }, screen.Chat.ShownTexts(2));
        var bubbles = screen.Chat.MessagesOf(2);
        // Y grows upwards, so the greater value is the higher bubble.
        Assert.True(Bubble(screen, 0).Y > Bubble(screen, 1).Y, "the older line stands above");
        Assert.Equal(new[] { 0, 1 }, bubbles.Select(m => m.Id));

        UiRect Bubble(TableScreen s, int idx) => Labels(s).Single(l => l.Text == s.Chat.MessagesOf(2)[idx].Text).Rect;
    }

    [Fact]
    public void The_ninth_line_pushes_out_the_oldest()
    {
        using var screen = new TableScreen();
        for (var i = 1; i <= 9; i++) screen.Chat.SendChatText("line " + i, 1, -1);
        Assert.Equal(Enumerable.Range(2, 8).Select(i => "line " + i), screen.Chat.ShownTexts(1));
        screen.Step(30);
        Assert.Equal(8, screen.Chat.GetNumMessages(1));
    }

    [Fact]
    public void Edits_find_their_bubble_by_its_number_an_empty_edit_removes_it_and_a_gone_bubble_stays_gone()
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("first", 3, -1);
        screen.Chat.SendChatText("second", 3, -1);
        // The last argument is now a bubble number. Numbers start at 0, so this rewrites "first"
        // where it stands and does not append.
        screen.Chat.SendChatText("FIRST", 3, 0);
        Assert.Equal(new[] { "FIRST", "second" }, screen.Chat.ShownTexts(3));
        screen.Chat.SendChatText("", 3, 1);
        Assert.Equal(new[] { "FIRST" }, screen.Chat.ShownTexts(3));
        // Bubble 1 has just been removed. The edit is tried at once and again after stepping,
        // because a late edit must neither revive the bubble nor add a new line.
        screen.Chat.SendChatText("again", 3, 1);
        screen.Step(30);
        screen.Chat.SendChatText("again", 3, 1);
        Assert.Equal(new[] { "FIRST" }, screen.Chat.ShownTexts(3));
    }

    [Fact]
    public void Typing_sends_with_Enter_answers_a_sum_and_Escape_sends_nothing()
    {
        using var screen = new TableScreen();
        OpenByPulling(screen);
        // Type ends with Enter unless another key is given. A line with a calculation before "="
        // is sent with its result appended, and multiplication binds first: 2+12 = 14.
        screen.Type("2+3*4 =");
        Assert.Equal(new[] { "2+3*4 = 14" }, screen.Chat.ShownTexts(0));
        Assert.True(screen.Chat.IsActive, "the input stays open for the next line");
        screen.Type("paid 1000,");
        screen.Type("and 2000");
        // A bare "=" adds up the numbers in the side's own lines. The 14 counts because it ends
        // its message, while 2, 3 and 4 are followed by no stop; 1000 stands before a comma and
        // 2000 ends its line, which gives 3014.
        screen.Type("=");
        Assert.Equal("= 14+1000+2000= 3014", screen.Chat.ShownTexts(0)[^1]);
        // Blanks around the sign are ignored, and a sum asked for right after another one is
        // answered with "?".
        screen.Type(" = ");
        Assert.Equal("= ?", screen.Chat.ShownTexts(0)[^1]);
        screen.Type("never sent", Key.Escape);
        Assert.DoesNotContain("never sent", screen.Chat.ShownTexts(0));
        Assert.False(screen.Chat.IsActive);
    }

    [Fact]
    public void Enter_opens_the_input_and_sends_the_line_typed_into_it()
    {
        using var screen = new TableScreen();
        // Nothing is typed here, so the Enter alone has to open the closed input without sending
        // an empty line.
        screen.Type("");
        Assert.True(screen.Chat.IsActive, "Enter opened the input");
        Assert.True(UiCanvas.IsTyping(screen.Device));
        screen.Type("hello");
        Assert.Equal(new[] { "hello" }, screen.Chat.ShownTexts(0));
        screen.Type("", Key.Escape);
        Assert.False(screen.Chat.IsActive);
    }

    [Fact]
    public void The_Enter_that_ends_the_typing_in_another_field_opens_no_chat()
    {
        using var screen = new TableScreen();
        // A second canvas, apart from the chat's own, holds the field that has the keyboard first.
        var canvas = new GameObject("other").AddBehaviour<UiCanvas>();
        var field = canvas.Root.Add(new UiTextField("Other"));
        screen.Step();
        canvas.Focus(field);
        screen.Step();
        // The field took this Enter earlier in the frame and let go of the keyboard, as the amount field does.
        canvas.Focus(null);
        screen.Input.SetKey(Key.Enter, true);
        screen.Step();
        screen.Input.SetKey(Key.Enter, false);
        screen.Step();
        Assert.False(screen.Chat.IsActive);
    }

    /// <summary>
    /// UiCanvas.IsTyping is the signal checked here: it must be true while the chat input holds the
    /// keyboard and false once Escape has closed it.
    /// </summary>
    [Fact]
    public void Keys_typed_into_the_chat_do_not_reach_the_table()
    {
        using var screen = new TableScreen();
        Assert.False(UiCanvas.IsTyping(screen.Device));
        OpenByPulling(screen);
        Assert.True(UiCanvas.IsTyping(screen.Device));
        screen.Type("d", Key.Escape);
        Assert.False(UiCanvas.IsTyping(screen.Device));
    }

    [Fact]
    public void Clicking_an_own_bubble_edits_it_in_place()
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("one", 0, -1);
        screen.Chat.SendChatText("two", 0, -1);
        ClickBubble(screen, 0, 0);
        Assert.Equal("one", screen.Chat.InputText);
        // A backspace character in the typed text deletes nothing, so "one" survives it and "
        // more" lands behind it. Deleting goes through the Backspace key, as in the second half of
        // this test.
        screen.Input.Type("\b");
        screen.Step();
        screen.Type(" more");
        Assert.Equal(new[] { "one more", "two" }, screen.Chat.ShownTexts(0));
        screen.Type("", Key.Escape);

        ClickBubble(screen, 0, 1);
        screen.Input.SetKey(Key.End, true);
        screen.Step();
        screen.Input.SetKey(Key.End, false);
        // Three presses empty "two", and the Enter that follows sends an empty edit, which removes
        // the bubble.
        for (var i = 0; i < 3; i++) Press(screen, Key.Backspace);
        screen.Type("");
        Assert.Equal(new[] { "one more" }, screen.Chat.ShownTexts(0));
    }

    [Fact]
    public void An_own_line_edited_into_the_sum_is_left_out_of_it()
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("won 500,", 0, -1);
        screen.Chat.SendChatText("old 300,", 0, -1);
        screen.Chat.SendChatText("paid 200", 0, -1);
        ClickBubble(screen, 0, 1);
        screen.Input.SetKey(Key.End, true);
        screen.Step();
        screen.Input.SetKey(Key.End, false);
        // "old 300," has eight characters, so eight presses clear it. The "=" then replaces that
        // bubble, and the sum takes the lines on both sides of it, 500 and 200, but not the 300
        // that stood there.
        for (var i = 0; i < 8; i++) Press(screen, Key.Backspace);
        screen.Type("=");
        Assert.Equal(new[] { "won 500,", "= 500+200= 700", "paid 200" }, screen.Chat.ShownTexts(0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Dragging_a_stack_to_the_screen_edge_clears_it(int side)
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("hello", side, -1);
        var start = BubblePoint(screen, side, 0);
        // Click presses at the first point and lets go at the second, here 10 pixels from the
        // bottom edge.
        screen.Click(start, new Vector2(start.X, 10));
        Assert.Empty(screen.Chat.ShownTexts(side));
    }

    [Fact]
    public void A_stack_dragged_but_let_go_inside_the_screen_snaps_back()
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("hello", 1, -1);
        var start = BubblePoint(screen, 1, 0);
        // The release is 200 pixels to the left but still inside the screen, so the line must stay
        // and its bubble must return to exactly the point it was taken from.
        screen.Click(start, start + new Vector2(-200, 0));
        Assert.Equal(new[] { "hello" }, screen.Chat.ShownTexts(1));
        Assert.Equal(start, BubblePoint(screen, 1, 0));
    }

    [Theory]
    [InlineData("a\u0007b", 0, "control")]
    [InlineData("ok", 7, "side code")]
    [InlineData("ok", -3, "side code")]
    public void Lines_with_control_characters_or_no_side_are_dropped_with_a_warning(string text, int sideCode, string warning)
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText(text, sideCode, -1);
        // The four sides are all checked, so a bad line cannot slip into another stack unnoticed.
        Assert.All(Enumerable.Range(0, 4), side => Assert.Empty(screen.Chat.ShownTexts(side)));
        Assert.Single(screen.Logs, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void A_long_line_is_cut_and_tags_are_shown_as_typed()
    {
        using var screen = new TableScreen();
        // The 500 letters form one word, so the cut text stays in a single bubble. Side code -8
        // lands on side 2.
        screen.Chat.SendChatText(new string('w', 500), -8, -1);
        Assert.Equal(ChatBox.MAX_TEXT_LENGTH, screen.Chat.ShownTexts(2).Single().Length);
        Assert.Single(screen.Logs, line => line.Contains("cut", StringComparison.Ordinal));

        screen.Chat.SendChatText("plain", -9, -1);
        screen.Chat.SendChatText("<size=900><#FF0000>fake", -9, -1);
        var labels = Labels(screen).ToList();
        var plain = labels.Single(l => l.Text == "plain");
        var tagged = labels.Single(l => l.Text == "<size=900><#FF0000>fake");
        // A size tag taken as markup would make this bubble far taller than the plain one. Equal
        // height and more than three times the width show that the 23 characters are drawn
        // literally.
        Assert.Equal(plain.RenderedBounds.Height, tagged.RenderedBounds.Height, 1);
        Assert.True(tagged.RenderedBounds.Width > plain.RenderedBounds.Width * 3, "the tags are drawn as characters");
    }

    [Fact]
    public void Stacks_follow_their_players_when_seats_change()
    {
        using var screen = new TableScreen();
        screen.Chat.SendChatText("from one", 1, -1);
        screen.Chat.SendChatText("from three", 3, -1);
        screen.Chat.SwapSides(1, 3);
        Assert.Equal(new[] { "from three" }, screen.Chat.ShownTexts(1));
        Assert.Equal(new[] { "from one" }, screen.Chat.ShownTexts(3));
        Assert.All(screen.Chat.MessagesOf(3), m => Assert.Equal(3, m.Side));

        // Entry i names, counted from 1, the old side whose stack moves to side i. The 4 at index
        // 0 brings old side 3 to side 0, and the 2 at index 2 brings old side 1 to side 2.
        screen.Chat.ReorderAccordingTo(new[] { 4, 1, 2, 3 });
        Assert.Equal(new[] { "from one" }, screen.Chat.ShownTexts(0));
        Assert.Equal(new[] { "from three" }, screen.Chat.ShownTexts(2));
    }

    /// <summary>A press on the player opposite's plate or the far strip, pulled down past the input's rest.</summary>
    static void OpenByPulling(TableScreen screen)
    {
        screen.Input.MoveMouse(new Vector2(500, 1000));
        screen.Input.SetButton(MouseButton.LEFT, true);
        screen.Step();
        // The drag is started by hand while the button is held at height 1000; the move to 700 is
        // then a pull of 300 pixels down.
        screen.Chat.StartDragging();
        screen.Input.MoveMouse(new Vector2(500, 700));
        screen.Step();
        screen.Input.SetButton(MouseButton.LEFT, false);
        screen.Step();
        Assert.True(UiCanvas.IsTyping(screen.Device), "the input takes the keyboard");
    }

    /// <summary>
    /// Children of the canvas without a "Text" label yield null or another type, and OfType drops
    /// them.
    /// </summary>
    static IEnumerable<UiLabel> Labels(TableScreen screen) =>
        screen.Chat.MainCanvas.Children.Select(c => c.FindChild("Text")).OfType<UiLabel>();

    /// <summary>
    /// Turns a bubble into a mouse position: 10 units in from its left edge at half its height,
    /// multiplied by the canvas scale to get pixels. The bubble is found by its text, so that text
    /// must be unique on the screen or Single throws. The index is a place in the side's list, not
    /// a bubble number.
    /// </summary>
    static Vector2 BubblePoint(TableScreen screen, int side, int idx)
    {
        var label = Labels(screen).Single(l => l.Text == screen.Chat.MessagesOf(side)[idx].Text);
        var canvas = label.Canvas!;
        return (label.Rect.Min + new Vector2(10, label.Rect.Height / 2)) * canvas.Scale;
    }

    static void ClickBubble(TableScreen screen, int side, int idx)
    {
        var at = BubblePoint(screen, side, idx);
        screen.Input.MoveMouse(at);
        screen.Input.SetButton(MouseButton.LEFT, true);
        screen.Step();
        // The press is reported to the chat by hand between button down and button up, and the
        // chat must claim it.
        Assert.True(screen.Chat.MouseButtonDownOnMessage(new Vector3(at, 0), false));
        screen.Input.SetButton(MouseButton.LEFT, false);
        screen.Step();
    }

    /// <summary>
    /// Holds the key for one step and lets go for another, so that repeated calls count as separate
    /// presses.
    /// </summary>
    static void Press(TableScreen screen, Key key)
    {
        screen.Input.SetKey(key, true);
        screen.Step();
        screen.Input.SetKey(key, false);
        screen.Step();
    }
}
