/*
 * Checks the visual aids of the table on a single simulated device: drop-area outlines, turn light
 * and wall labels. Most tests set a state inside On, which runs on the device, and read the
 * resulting objects back, with frames run in between where the effect needs time. The blink test
 * samples frame by frame, while the pulse test calls a plain function and needs no table.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Markers;

/// <summary>The drop-area outlines, the riichi blink, the pulsing turn indicator and the wall count labels on one table.</summary>
public class HighlighterAndIndicatorTests
{
    /// <summary>
    /// Tags number the players from 1 and the outlines count sides from 0, so Player4Exposed lights
    /// meld outline 3. A -1 means that no outline of that kind may show, as for a hand or the wall.
    /// </summary>
    public static TheoryData<string, int, int> Tags => new()
    {
        // The tag a drop here would give, the side whose discard outline shows, the side whose meld outline shows.
        { "Player1Cemetery", 0, -1 },
        { "Player2Cemetery", 2, -1 },
        { "Player4Exposed", -1, 3 },
        { "Player1Hand", -1, -1 },
        { "Wall", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void The_outline_of_the_area_a_drop_would_reach_shows_alone(string tag, int discards, int melds)
    {
        var table = new TableSimulation(1);
        // The outlines are read in the same call that activates them, so they must switch at once,
        // without a frame in between.
        var shown = table.On(0, _ =>
        {
            var highlighter = AreaHighlighter.One!;
            highlighter.Activate(tag);
            return (Enumerable.Range(0, 4).Where(side => highlighter.CemeteryBorders[side].ActiveSelf).ToList(),
                Enumerable.Range(0, 4).Where(side => highlighter.ExposedAreaBorders[side].ActiveSelf).ToList());
        });
        Assert.Equal(discards < 0 ? [] : new[] { discards }, shown.Item1);
        Assert.Equal(melds < 0 ? [] : new[] { melds }, shown.Item2);

        table.On(0, _ => AreaHighlighter.One!.Deactivate());
        Assert.False(table.On(0, _ => AreaHighlighter.One!.CemeteryBorders.Concat(AreaHighlighter.One.ExposedAreaBorders).Any(border => border.ActiveSelf)));
    }

    [Fact]
    public void A_tile_held_over_the_riichi_spot_makes_the_local_discard_outline_blink_every_0_17_s()
    {
        var table = new TableSimulation(1);
        var local = table.SideOf(0);
        var changes = new List<int>();
        var last = false;
        // Activate is called again in each frame, as for a tile that stays over the spot, so a
        // repeated call must not restart the blink.
        for (var frame = 0; frame < 90; frame++)
        {
            var visible = table.On(0, _ =>
            {
                AreaHighlighter.One!.Activate(DropZones.RIICHI);
                return AreaHighlighter.One.CemeteryBorders[local].ActiveSelf;
            });
            // Frame 0 sets the starting state and is not recorded as a change.
            if (frame == 0) Assert.True(visible, "the outline shows at once");
            else if (visible != last) changes.Add(frame);
            last = visible;
            table.Sim.Frame();
        }
        // Pairs each change with the next: changes at frames 10, 20 and 30 give two gaps of ten
        // frames. Six gaps therefore take at least seven changes. The range below leaves room for
        // a change falling on a whole frame.
        var gaps = changes.Zip(changes.Skip(1), (a, b) => (b - a) * Harness.Simulation.FRAME_SECONDS).ToList();
        Assert.True(gaps.Count >= 6, "the outline blinks");
        Assert.All(gaps, gap => Assert.InRange(gap, 0.16f, 0.19f));

        table.On(0, _ => AreaHighlighter.One!.Activate(DropZones.Cemetery(local)));
        // Half a second is nearly three blink intervals. The outline is sampled once after it, so
        // IsBlinking is checked too, in case the sample merely met a lit phase.
        table.Sim.Seconds(0.5);
        Assert.True(table.On(0, _ => AreaHighlighter.One!.CemeteryBorders[local].ActiveSelf), "off the riichi spot the outline stays");
        Assert.False(table.On(0, _ => AreaHighlighter.One!.IsBlinking));
    }

    /// <summary>
    /// One period in quarters: full at 0, halfway down at 0.375 s, dimmest at 0.75 s, halfway up at
    /// 1.125 s and full again at 1.5 s.
    /// </summary>
    public static TheoryData<float, float> Pulse => new()
    {
        { 0, 1 },
        { 0.375f, (1 + TurnIndicator.LOWEST_GLOW) / 2 },
        { 0.75f, TurnIndicator.LOWEST_GLOW },
        { 1.125f, (1 + TurnIndicator.LOWEST_GLOW) / 2 },
        { 1.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Pulse))]
    public void The_turn_light_glows_between_its_dimmest_and_its_full_colour_every_1_5_s(float seconds, float brightness) =>
        Assert.Equal(brightness, TurnIndicator.Brightness(seconds), 5);

    [Fact]
    public void The_turn_sides_plate_is_framed_by_a_light_in_its_winds_colour_that_goes_once_a_hand_is_revealed()
    {
        var table = new TableSimulation(1);
        table.On(0, t =>
        {
            // East sits at side 1 and the turn is at side 2, one place further on, hence wind
            // colour 1 in the check of the tint below.
            TableSide.One.EastSide = 1;
            t.SetTurnIndicators(2);
            // The empty seat's plate shows once empty seats play.
            Globals.NobodyPlayers = true;
            Game.Accessories.PlayerNameController.UpdateScores();
        });
        table.Sim.Frames(3);
        var shown = table.On(0, t => Enumerable.Range(0, 4).Where(side => t.TurnIndicators[side]!.ActiveSelf).ToList());
        Assert.Equal(new[] { 2 }, shown);
        var (tint, light, plate, size) = table.On(0, t =>
        {
            var indicator = t.TurnIndicators[2]!;
            var look = indicator.GetBehaviour<Engine.Renderable>()!;
            var text = Game.Accessories.PlayerNameBoard.OneOrNull!.Plate(2)!.Text;
            return (look.Tint, indicator.Transform.Position, text.Transform.Position, look.Size);
        });
        // Compares a single colour component to one decimal place, which tolerates a small change
        // of brightness.
        Assert.Equal(MarkerColours.TurnIndicator(1).X, tint.X, 1);
        Assert.True(Vector3.Distance(light, plate) < 0.02f, $"the light at {light} frames the plate at {plate}");
        Assert.True(light.Y < plate.Y, "the light lies under the plate");
        Assert.InRange(size.X, 0.05f, 0.2f);

        table.On(0, t => t.RevealHand(true));
        table.Sim.Seconds(0.5);
        Assert.False(table.On(0, t => t.TurnIndicators[2]!.ActiveSelf));
        table.Sim.Logs.AssertNoErrors();
    }

    /// <summary>
    /// The labels need both switches, so either one being off must leave none.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Wall_count_labels_number_each_sides_stacks_from_its_right_end(bool shown, bool wanted)
    {
        var table = new TableSimulation(1);
        var labels = table.On(0, t =>
        {
            Globals.WallCountLabelsWanted = wanted;
            t.AreWallCountLabelsShown = shown;
            // Tiles without a label yield null and are dropped, so the count below is the number
            // of labels.
            return t.TileControllers.Select(tile => tile.TheWallCountLabel.Label?.GetBehaviour<Engine.TableText>()?.Text).Where(text => text != null).ToList();
        });
        if (!(shown && wanted))
        {
            Assert.Empty(labels);
            return;
        }
        var numTiles = table.On(0, _ => Globals.numTiles);
        // Two tiles to a stack and four sides: 144 tiles would make 72 stacks, 18 a side, and each
        // number from 1 to 18 would appear four times.
        var stacks = numTiles / 2 / 4;
        Assert.Equal(numTiles / 2, labels.Count);
        var expected = Enumerable.Range(1, stacks).SelectMany(n => Enumerable.Repeat($"<#00f8f8><b>{n}", 4)).Order();
        // Both lists are sorted as text, so 10 may come before 2; this does no harm, as the same
        // order applies to both.
        Assert.Equal(expected, labels.Order());

        table.On(0, t => t.AreWallCountLabelsShown = false);
        // Switching the labels off must clear the reference on each tile, not just hide the
        // object.
        Assert.All(table.On(0, t => t.TileControllers.Select(tile => tile.TheWallCountLabel.Label).ToList()), Assert.Null);
    }
}
