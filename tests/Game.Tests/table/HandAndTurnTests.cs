/*
 * Exercises the controller's hand states, turn indicator, wall count labels and tile sounds.
 * TurnHandPlease and RevealHandPlease change a side's hand and may move the turn as a consequence,
 * which LastTurnSide shows, with -1 for no turn. FourPlayers fills every seat, while tests about
 * empty seats call TableSide.One.Reset with fewer players. Settings in Globals are changed after
 * the TestTable has been created.
 */
using MahjongTable.Engine;
using MahjongTable.Game;

namespace MahjongTable.Game.Tests.Table;

public class HandAndTurnTests
{
    /// <summary>
    /// The names are already in alphabetical order, so a to d sit on sides 0 to 3.
    /// </summary>
    static TestTable FourPlayers()
    {
        var table = new TestTable();
        TableSide.One.Reset(new[] { (1, "a"), (2, "b"), (3, "c"), (4, "d") });
        return table;
    }

    [Fact]
    public void Revealing_a_face_down_hand_turns_it_face_up()
    {
        using var table = FourPlayers();
        table.Controller.TurnHandPlease(true, 2);
        Assert.True(table.Controller.IsHandFaceDown(2));

        // Face down and revealed exclude each other, so revealing has to clear the face-down state
        // set above.
        table.Controller.RevealHandPlease(true, 2);
        Assert.True(table.Controller.IsHandRevealed(2));
        Assert.False(table.Controller.IsHandFaceDown(2));
        Assert.True(table.Controller.IsAnyHandRevealed);
    }

    [Fact]
    public void Laying_down_a_revealed_hand_unreveals_it_and_passes_the_turn_to_the_next_seated_side_not_face_down()
    {
        using var table = FourPlayers();
        table.Controller.TurnHandPlease(true, 1);
        table.Controller.RevealHandPlease(true, 0);
        // Laying down hand 0 ends its reveal and passes the turn on. Side 1 is skipped because its
        // hand is face down, so side 2 gets it.
        table.Controller.TurnHandPlease(true, 0);

        Assert.False(table.Controller.IsHandRevealed(0));
        Assert.Equal(2, table.Controller.LastTurnSide);
    }

    /// <summary>
    /// The false argument undoes a state. Neither hand was revealed or face down before, so the
    /// turn moves even when there is nothing to undo.
    /// </summary>
    [Fact]
    public void Hiding_a_hand_or_turning_it_up_gives_the_turn_to_that_side()
    {
        using var table = FourPlayers();
        table.Controller.RevealHandPlease(false, 3);
        Assert.Equal(3, table.Controller.LastTurnSide);
        table.Controller.TurnHandPlease(false, 1);
        Assert.Equal(1, table.Controller.LastTurnSide);
    }

    [Fact]
    public void The_turn_skips_empty_seats_and_goes_nowhere_when_every_other_hand_is_face_down()
    {
        using var table = new TestTable();
        TableSide.One.Reset(new[] { (1, "a"), (2, "b"), (3, "c") });
        // Passing on from side 2 finds side 3 empty and wraps round to side 0.
        table.Controller.SwitchTurnIndicators(2);
        Assert.Equal(0, table.Controller.LastTurnSide);

        table.Controller.TurnHandPlease(true, 1);
        table.Controller.TurnHandPlease(true, 2);
        // With sides 1 and 2 face down and side 3 empty, nobody can take the turn from side 0, so
        // it becomes -1.
        table.Controller.TurnHandPlease(true, 0);
        Assert.Equal(-1, table.Controller.LastTurnSide);
    }

    [Fact]
    public void Playing_with_empty_seats_the_turn_indicator_never_moves_but_can_be_switched_off()
    {
        using var table = new TestTable();
        Globals.NobodyPlayers = true;
        TableSide.One.Reset(new[] { (1, "a"), (2, "b") });
        table.Controller.SetTurnIndicators(1);
        table.Controller.SwitchTurnIndicators(0);
        Assert.Equal(-1, table.Controller.LastTurnSide);

        // The setting is off for one call so that side 1 can get the turn. With it on again,
        // passing the turn must change nothing, but -1 must still clear it.
        Globals.NobodyPlayers = false;
        table.Controller.SetTurnIndicators(1);
        Globals.NobodyPlayers = true;
        table.Controller.SwitchTurnIndicators(1);
        Assert.Equal(1, table.Controller.LastTurnSide);
        table.Controller.SetTurnIndicators(-1);
        Assert.Equal(-1, table.Controller.LastTurnSide);
    }

    [Fact]
    public void Exactly_the_indicator_of_the_turn_side_is_active()
    {
        using var table = FourPlayers();
        var indicators = Enumerable.Range(0, 4).Select(i => new GameObject("Turn" + i)).ToArray();
        // The controller switches the objects in this array, so it has to be assigned before the
        // turn is set. Its index is the side.
        table.Controller.TurnIndicators = indicators;
        table.Controller.SetTurnIndicators(2);
        Assert.Equal(new[] { false, false, true, false }, indicators.Select(i => i.ActiveSelf));
        // Clearing the table must also switch off the indicator that was active.
        table.Controller.destroyAllTiles(0);
        Assert.All(indicators, i => Assert.False(i.ActiveSelf));
    }

    /// <summary>
    /// Sides run from 0 to 3. A message for any other number must neither mark a hand as revealed
    /// nor move the turn.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_hand_message_for_no_side_is_dropped(int side)
    {
        using var table = FourPlayers();
        table.Controller.RevealHandPlease(true, side);
        table.Controller.TurnHandPlease(true, side);
        Assert.False(table.Controller.IsAnyHandRevealed);
        Assert.Equal(-1, table.Controller.LastTurnSide);
    }

    [Fact]
    public void Wall_count_labels_switch_only_on_a_change_and_only_where_the_table_supports_them()
    {
        using var table = FourPlayers();
        table.Controller.AreWallCountLabelsShown = true;
        Assert.True(table.Controller.AreWallCountLabelsShown);
        // A new game takes the labels away again, which gives the next step a hidden state to
        // start from.
        table.Controller.newGame();
        Assert.False(table.Controller.AreWallCountLabelsShown);

        // Without support for the labels, setting the property to true is ignored and it still
        // reads false.
        Globals.WallCountLabels = false;
        table.Controller.AreWallCountLabelsShown = true;
        Assert.False(table.Controller.AreWallCountLabelsShown);
    }

    [Theory]
    [InlineData("Player2Cemetery", "Cemetery")]
    [InlineData("Player4Exposed", "Exposed")]
    [InlineData("Counter", "Counter")]
    [InlineData("Player1Hand", null)]
    [InlineData("Wall", null)]
    public void Tiles_sound_after_the_location_they_arrive_at(string tag, string? clipPrefix)
    {
        var audio = new RecordingAudioSink();
        using var table = new TestTable(audio: audio);
        table.Controller.EffectClips = new[] { "Cemetery1", "Cemetery2", "Exposed", "Counter", "Multiple" };
        // The volume is a percentage, so 40 must reach the audio sink as 0.4.
        Globals.EffectVolume = 40;
        table.Controller.MakeTileSound(tag);
        // The check is on the start of the clip name because a cemetery tag may play either
        // Cemetery1 or Cemetery2. Hand and wall tags play nothing.
        if (clipPrefix == null) Assert.Empty(audio.Played);
        else Assert.StartsWith(clipPrefix, Assert.Single(audio.Played).Clip);
        Assert.All(audio.Played, p => Assert.Equal(0.4f, p.Volume, 5));
    }

    [Fact]
    public void Tiles_are_silent_at_volume_zero()
    {
        var audio = new RecordingAudioSink();
        using var table = new TestTable(audio: audio);
        table.Controller.EffectClips = new[] { "Cemetery1" };
        // EffectVolume is not set in this test, so the silence depends on a new device starting at
        // volume zero.
        table.Controller.MakeTileSound("Player1Cemetery");
        Assert.Empty(audio.Played);
    }
}
