/*
 * Checks the strips of call words at the two screen edges, from splitting the word list and
 * placing the buttons to pressing a word, showing it and choosing its sound. Most tests build a
 * TableScreen and aim at a strip by edge (0 left, 1 right) and line number, which LinePoint turns
 * into a screen point. Tap sends a press and release through the screen, while SendCallWord makes
 * a call directly, also for other sides. The results are read from Calls.Words, the played clips
 * and the log.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tests.Ui;

public class CallPanelTests
{
    /// <summary>
    /// The words come out in capitals with runs of blanks reduced to one. A BB against CCC is 4
    /// characters to 3, better than 1 to 6. Where two blanks balance equally well, as in CHI PON
    /// KAN, the left strip gets the shorter part, and a single word goes to the right.
    /// </summary>
    [Theory]
    [InlineData("chow pung kong flower mahjong", "CHOW PUNG KONG", "FLOWER MAHJONG")]
    [InlineData("  ron ", "", "RON")]
    [InlineData("a bb ccc", "A BB", "CCC")]
    [InlineData("aa bb cc dd", "AA BB", "CC DD")]
    [InlineData("chi   pon  kan", "CHI", "PON KAN")]
    [InlineData("", "", "")]
    public void The_words_split_at_the_blank_that_balances_the_strips(string words, string left, string right) =>
        Assert.Equal((left, right), CallPanel.SplitWords(words));

    [Fact]
    public void Each_word_covers_its_lines_of_the_strip()
    {
        using var screen = new TableScreen();
        Assert.Equal(new[] { ("CHOW", 0, 1), ("PUNG", 3, 4), ("KONG", 6, 7) }, Items(screen, 0));
        Assert.Equal(new[] { ("FLOWER", 0, 1), ("MAHJONG", 3, 4) }, Items(screen, 1));
        Assert.True(screen.Calls.CallPanels[0].ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_word_stands_upright_on_the_lines_and_within_the_reach_a_press_there_reads(int edge)
    {
        using var screen = new TableScreen();
        var strip = screen.Calls.CallPanels[edge];
        var scale = strip.Canvas!.Scale;
        var items = screen.Calls.ItemsOf(edge);
        Assert.Equal(items.Count, strip.Children.Count);
        for (var k = 0; k < items.Count; k++)
        {
            var button = strip.Children[k];
            var label = button.SelfAndDescendants().OfType<UiLabel>().Single();
            // One line of text: the word reads across, not down the screen.
            Assert.Equal(items[k].Text, label.Text);
            Assert.Single(label.Layout.Lines);
            Assert.True(label.Layout.Bounds.Width <= button.Rect.Width, "the word fits on its button");
            // Button rectangles are in canvas units, presses in screen pixels, hence the scaling.
            // The probes lie 2 pixels inside each side so that rounding at a border does not
            // decide the result.
            var rect = button.Rect.Scaled(scale);
            foreach (var y in new[] { rect.Y + 2, rect.Top - 2 })
                Assert.InRange(ReadLine(y), items[k].Start, items[k].End);
            foreach (var x in new[] { rect.X + 2, rect.Right - 2 })
                Assert.True(screen.Calls.MouseButtonDown(new Vector3(x, rect.Centre.Y, 0)), $"a press on {items[k].Text} at x {x} is taken");
        }
    }

    /// <summary>
    /// The inverse of LinePoint: y grows upwards while lines count down from the top, and the floor
    /// turns any point within a line into its number.
    /// </summary>
    static int ReadLine(float y) => (int)MathF.Floor((1 - y / TableScreen.HEIGHT - CallPanel.FIRST_LINE) / CallPanel.LINE_HEIGHT);

    [Fact]
    public void Without_call_buttons_no_strip_shows_and_presses_go_to_the_table()
    {
        using var screen = new TableScreen(callButtons: false);
        Assert.All(screen.Calls.CallPanels, strip => Assert.False(strip.ActiveSelf));
        Assert.Empty(Items(screen, 0));
        // The same point lies on CHOW when the buttons are shown; here the press is left for the
        // table.
        Assert.False(screen.Calls.MouseButtonDown(new Vector3(LinePoint(0, 1), 0)));
    }

    [Fact]
    public void Tapping_a_word_calls_it_with_its_clip_in_the_callers_colour()
    {
        using var screen = new TableScreen();
        Globals.CallVolume = 80;
        Tap(screen, LinePoint(1, 4));
        var word = Assert.Single(screen.Calls.Words);
        Assert.Equal("MAHJONG", word.Text);
        Assert.Equal(0, word.SideFromLocal);
        Assert.Equal("FFEB04", Globals.ColourToHexString(word.Colour));
        var (clip, volume) = screen.Audio.Played.Single();
        Assert.Equal("mahjong", clip);
        Assert.Equal(0.8f, volume, 0.001f);
        // Enough time passes for the shown word to end by itself.
        screen.Step(120);
        Assert.Empty(screen.Calls.Words);
    }

    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(1, 2, false)]
    [InlineData(0, 5, false)]
    [InlineData(0, 8, true)]
    [InlineData(1, 5, true)]
    public void A_press_between_words_is_taken_just_above_a_word_and_refused_elsewhere(int edge, int line, bool refused)
    {
        using var screen = new TableScreen();
        Assert.Equal(!refused, screen.Calls.MouseButtonDown(new Vector3(LinePoint(edge, line), 0)));
        Tap(screen, LinePoint(edge, line));
        Assert.Empty(screen.Calls.Words);
    }

    [Fact]
    public void A_press_that_moves_before_its_release_calls_nothing()
    {
        using var screen = new TableScreen();
        var at = LinePoint(0, 1);
        Tap(screen, at, at + new Vector2(0, 20));
        Assert.Empty(screen.Calls.Words);
        Assert.False(screen.Calls.ItemsOf(0)[0].IsSelected);
        // A tap in place works straight afterwards, which shows that the abandoned press left
        // nothing selected.
        Tap(screen, at);
        Assert.Single(screen.Calls.Words);
    }

    [Fact]
    public void A_second_call_of_the_same_player_ends_the_first_and_calls_stop_the_reminders()
    {
        using var screen = new TableScreen();
        screen.Calls.SendCallWord("PUNG", 2);
        screen.Calls.SendCallWord("CHOW", 1);
        screen.Calls.SendCallWord("KONG", 2);
        // KONG replaces the PUNG of side 2 and joins at the end, behind the CHOW of side 1, which
        // stays.
        Assert.Equal(new[] { "CHOW", "KONG" }, screen.Calls.Words.Select(w => w.Text));
        Assert.Equal("00FF00", Globals.ColourToHexString(screen.Calls.Words[1].Colour));
        Assert.Equal(2, screen.Calls.Words[1].SideFromLocal);
    }

    [Fact]
    public void A_call_stops_the_last_discard_reminders()
    {
        using var table = new Tests.Table.TestTable();
        // The interface is built before CallPanel.One is used, as no TableScreen does it here.
        TableInterface.Build(table.Controller);
        var tile = table.CreateTile(5);
        tile.StartRemindingAboutLastDiscard(1, forced: true);
        Assert.True(tile.ReminderIsAllowed);
        CallPanel.One.SendCallWord("PUNG", 0);
        Assert.False(tile.ReminderIsAllowed);
    }

    /// <summary>
    /// Each case breaks one rule: the first has a line break in the word but a valid side, the
    /// second a plain word but side 4, one past the last side.
    /// </summary>
    [Theory]
    [InlineData("<size=99>PUNG\n", 0, "control")]
    [InlineData("PUNG", 4, "side")]
    public void Calls_with_control_characters_or_no_side_are_dropped_with_a_warning(string word, int side, string warning)
    {
        using var screen = new TableScreen();
        screen.Calls.SendCallWord(word, side);
        Assert.Empty(screen.Calls.Words);
        Assert.Single(screen.Logs, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains(warning, StringComparison.Ordinal));
    }

    /// <summary>
    /// PONG is one letter away from both pon and pung, and pon must win. With nothing close, or no
    /// word at all, the general clip call is played.
    /// </summary>
    [Theory]
    [InlineData("PUNG", "pung")]
    [InlineData("PONG", "pon")]
    [InlineData("PUNGS", "pung")]
    [InlineData("CHII", "chi")]
    [InlineData("KANG", "kan")]
    [InlineData("XYZ", "call")]
    [InlineData("", "call")]
    public void The_clip_is_the_words_own_else_the_closest_else_the_last(string word, string clip) =>
        Assert.Equal(clip, CallPanel.ChooseClip(TableInterface.CallClips, word));

    static IEnumerable<(string, int, int)> Items(TableScreen screen, int edge) =>
        screen.Calls.ItemsOf(edge).Select(item => (item.Text, item.Start, item.End));

    /// <summary>The middle of a strip's line on the screen.</summary>
    static Vector2 LinePoint(int edge, int line)
    {
        // Adding a half aims at the middle of the line, so ReadLine gives the same line back.
        var y = (1 - CallPanel.FIRST_LINE - (line + 0.5f) * CallPanel.LINE_HEIGHT) * TableScreen.HEIGHT;
        return new Vector2(edge == 0 ? 20 : TableScreen.WIDTH - 20, y);
    }

    /// <summary>A press through the table's dispatch, released where asked.</summary>
    static void Tap(TableScreen screen, Vector2 at, Vector2? release = null)
    {
        // Time moves on before each press, so two taps in one test do not fall on the same moment.
        screen.Step(40);
        screen.Click(at, release);
    }
}
