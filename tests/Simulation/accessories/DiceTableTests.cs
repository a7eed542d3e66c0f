/*
 * Plays the dice on tables of two to four simulated devices and compares what the devices hold
 * afterwards. Some tests act through AccessoryPointer, which turns table points into mouse input;
 * others send moveDice, rotateWindIndicator or updateDiceRotation directly, to make messages cross
 * in a chosen way. SettleDice steps frames until the DiceState strings agree, and the expected
 * values are checked after that. A corner's number is also the side it makes East, and a Holder of
 * -1 means nobody holds the dice.
 */
using MahjongTable.Game.Persistence;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Accessories;

/// <summary>
/// Four players and the dice: grabbing them at the same moment, dropping them in two corners at once,
/// rolling them, and the East side that follows the corner, the same on every device.
/// </summary>
public class DiceTableTests
{
    /// <summary>
    /// Read as the given device and again before each gesture, because a drag has to start where
    /// the dice lie now. Y is set to 0 to put the point on the table plane before it is projected
    /// to the screen.
    /// </summary>
    static Vector3 Middle(TableSimulation table, int device) => table.Sim[device].Run(() => DiceController.MiddlePosition with { Y = 0 });

    static Vector3 CornerPoint(int area) => DiceController.GetDiceAnchor(area) with { Y = 0 };

    /// <summary>East, the wind plaque's turn, and where each die rests and how, as one device holds them.</summary>
    static string DiceState(TableSimulation table, int device) => table.Sim[device].Run(() =>
        $"east {TableSide.One.EastSide} plaque {GameObject.FindWithTag(WindIndicator.TAG)!.Transform.EulerAngles.Y:f0} " +
        string.Join(" ", DiceSet.One.AllMade.Select(die => $"{die.MyIdx}@{die.currentDiceArea()}:{die.RestPosition}:{die.RestEuler}")));

    /// <summary>
    /// Agreement alone is what this waits for; devices that agree on a wrong state pass, so callers
    /// assert the expected corner or faces themselves.
    /// </summary>
    static void SettleDice(TableSimulation table, string what) => table.Settle(device => DiceState(table, device), what);

    [Fact]
    public void Two_players_grabbing_the_dice_at_once_leaves_one_holding_and_owning_them_on_every_device()
    {
        var table = new TableSimulation(4, latencyMs: 30, jitterMs: 20, seed: 3);
        var pointer = new AccessoryPointer(table);
        var from = Middle(table, 1);
        var drags = new[] { pointer.Drag(1, from, CornerPoint(2)), pointer.Drag(2, from, CornerPoint(3)) };
        // Ten frames stop both drags part way: the first MoveNext presses, the other nine reach
        // step 9 of MOVE_FRAMES (12). Both buttons are therefore still down when the holder is
        // read, and about 167 ms have passed for the 30 ms messages to settle who holds the dice.
        for (var frame = 0; frame < 10; frame++)
        {
            foreach (var drag in drags) drag.MoveNext();
            table.Sim.Frame();
        }

        // Both devices pressed, so a single entry means the loser's dice were deselected again
        // while its button was still down.
        var holding = new[] { 1, 2 }.Where(device => table.Sim[device].Run(() => DiceSet.One.AllDice.Any(die => die.selected))).ToList();
        Assert.Single(holding);
        var winner = holding[0];
        var winnerSide = table.SideOf(winner);
        // Holder is a side, not a device index, hence the translation through SideOf.
        Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(winnerSide, table.Sim[device].Run(() => DiceSet.One.Holder)));

        // The same enumerators go on from step 10, so the loser also finishes its drag and
        // releases over its own corner, which must have no effect.
        pointer.Play(drags);
        SettleDice(table, "the dice after the race");
        // Device 1 was dragging to corner 2 and device 2 to corner 3, so the winner decides which
        // corner is expected.
        var winnerArea = winner == 1 ? 2 : 3;
        var winnerActor = table.Sim[winner].Run(() => TableNetwork.Current.LocalActor);
        for (var device = 0; device < 4; device++)
        {
            var (east, areas, owners, holder) = table.Sim[device].Run(() => (TableSide.One.EastSide,
                DiceSet.One.AllDice.Select(die => die.currentDiceArea()).Distinct().ToList(),
                DiceSet.One.AllDice.Select(die => die.OwnerActor).Distinct().ToList(), DiceSet.One.Holder));
            Assert.Equal(winnerArea, east);
            Assert.Equal([winnerArea], areas);
            Assert.Equal([winnerActor], owners);
            Assert.Equal(-1, holder);
        }
    }

    [Fact]
    public void A_player_who_leaves_holding_the_dice_lets_them_go_on_every_device_that_stays()
    {
        var table = new TableSimulation(3);
        var holderSide = table.SideOf(2);
        var press = table.Sim[2].Run(() => Globals.myCamera!.WorldToScreenPoint(DiceController.MiddlePosition with { Y = 0 }));
        // No release follows, so the dice are still held when the connection drops.
        table.Sim[2].Mouse(new Vector2(press.X, press.Y), true);
        table.Sim.Until(() => Enumerable.Range(0, 3).All(device => table.Sim[device].Run(() => DiceSet.One.Holder) == holderSide),
            TableSimulation.MAX_FRAMES, "the dice held on every device");

        // The player does not come back: nothing rebuilds the table while the others go on.
        table.Sim[2].Run(() => ReconnectHandler.One!.IsEnabled = false);
        table.Room.DropConnection(2);
        table.Sim.Until(() => new[] { 0, 1 }.All(device => table.Sim[device].Run(() => DiceSet.One.Holder) == -1), TableSimulation.MAX_FRAMES,
            "the dice let go for the player who left");
        var pointer = new AccessoryPointer(table);
        // A successful drag by another player shows the dice are really free again, beyond Holder
        // reading -1.
        pointer.Play(pointer.Drag(1, Middle(table, 1), CornerPoint(1)));
        table.Sim.Seconds(0.5);
        Assert.All(new[] { 0, 1 }, device => Assert.Equal(1, table.Sim[device].Run(() => TableSide.One.EastSide)));
    }

    [Fact]
    public void Dice_dropped_in_two_corners_at_the_same_moment_end_in_one_corner_with_one_East_on_every_device()
    {
        var table = new TableSimulation(4, latencyMs: 40, jitterMs: 35, seed: 5);
        // Both devices send before any frame is stepped, so neither has seen the other's move when
        // it makes its own.
        foreach (var (device, area) in new[] { (1, 1), (3, 3) })
            table.Sim[device].Run(() =>
            {
                var stamp = DiceSet.One.StampOfThisFrame();
                var anchor = DiceController.GetDiceAnchor(area);
                foreach (var die in DiceSet.One.AllDice)
                {
                    die.SendToAll(nameof(DiceController.moveDice), 0, anchor.X, anchor.Y, anchor.Z, stamp, TableSide.LocalSide);
                    die.SendToAll(nameof(DiceController.rotateWindIndicator), area, stamp, TableSide.LocalSide);
                }
            });
        table.Sim.Seconds(1);
        SettleDice(table, "the dice after two drops at once");
        var (east, areas) = table.Sim[0].Run(() => (TableSide.One.EastSide, DiceSet.One.AllDice.Select(die => die.currentDiceArea()).Distinct().ToList()));
        // Either corner may win; what matters is that one does, and that the dice lie in the
        // corner that is East.
        Assert.Contains(east, new[] { 1, 3 });
        Assert.Equal([east], areas);
    }

    [Fact]
    public void A_move_and_an_earlier_rolls_end_that_cross_leave_the_move_s_corner_and_the_roll_s_faces_on_every_device()
    {
        var table = new TableSimulation(4, latencyMs: 60, jitterMs: 40, seed: 25);
        var rolled = new Vector3(0, 0, 90);
        // One stamp orders both messages: the roll's end carries it and the move carries stamp +
        // 100. The move is thus the later one whichever arrives first under the jitter.
        var stamp = table.Sim[3].Run(() => DiceSet.One.StampOfThisFrame());
        table.Sim[3].Run(() => DiceSet.One.MainDie!.SendToAll(nameof(DiceController.updateDiceRotation), rolled,
            DiceController.RestingPosition(0, 0, false), stamp, TableSide.LocalSide));
        table.Sim[1].Run(() =>
        {
            var anchor = DiceController.GetDiceAnchor(2);
            DiceSet.One.MainDie!.SendToAll(nameof(DiceController.moveDice), 0, anchor.X, anchor.Y, anchor.Z, stamp + 100, TableSide.LocalSide);
        });
        table.Sim.Seconds(1);
        SettleDice(table, "the main die after a crossing move and roll");
        table.Sim[0].Run(() =>
        {
            // The result is a merge: the faces come from the roll, but its corner 0 gives way to
            // the move's corner 2.
            Assert.Equal(rolled, DiceSet.One.MainDie!.RestEuler);
            Assert.Equal(2, DiceSet.One.MainDie!.currentDiceArea());
        });
    }

    [Fact]
    public void Moving_the_dice_makes_the_corners_seat_East_and_turns_the_plaque_on_every_device()
    {
        var table = new TableSimulation(4);
        var pointer = new AccessoryPointer(table);
        // The plaque's turn is (360 - 90 * area) % 360, so corner 1 gives 270 and corner 0 gives
        // 0. A different device drags each time.
        foreach (var (device, area, turn) in new[] { (0, 2, 180), (3, 1, 270), (2, 3, 90), (1, 0, 0) })
        {
            // The drop misses the anchor by 0.02 and 0.01, so the corner has to be found from a
            // nearby point.
            pointer.Play(pointer.Drag(device, Middle(table, device), CornerPoint(area) + new Vector3(0.02f, 0, 0.01f)));
            SettleDice(table, $"the dice in corner {area}");
            Assert.StartsWith($"east {area} plaque {turn} ", DiceState(table, 0));
            Assert.Equal(area, table.On(0, _ => DiceSet.One.MainDie!.currentDiceArea()));
            // The new East's counter takes East's yellow, the seat after it South's blue.
            Assert.Equal(new Vector4(1, 0.9215686f, 0.0156863f, 1), table.On(1, _ => RepeatCounter.Of(area)!.Text.Colour));
            Assert.Equal(new Vector4(0.7f, 0.7f, 1, 1), table.On(2, _ => RepeatCounter.Of((area + 1) % 4)!.Text.Colour));
        }
    }

    [Fact]
    public void A_tap_rolls_every_die_to_one_square_orientation_that_every_device_shows()
    {
        var table = new TableSimulation(4, latencyMs: 30, jitterMs: 10);
        var pointer = new AccessoryPointer(table);
        var before = DiceState(table, 0);
        table.Sim[2].Run(() => Globals.EffectVolume = 50);
        pointer.Play(pointer.Tap(2, Middle(table, 2)));
        table.Sim.Seconds(2);
        SettleDice(table, "the dice after a roll");
        Assert.NotEqual(before, DiceState(table, 0));
        // DiceState compares the resting values; this compares the directions the dice are
        // actually shown in.
        table.Settle(device => table.Sim[device].Run(() =>
            string.Join(" ", DiceSet.One.AllDice.Select(die => RoundedUp(die.Transform.Up)))), "the dice's poses after the roll");
        for (var device = 0; device < 4; device++)
            table.Sim[device].Run(() =>
            {
                foreach (var die in DiceSet.One.AllDice)
                {
                    var up = die.Transform.Up;
                    // A die lying square has an up vector along one axis, so its largest component
                    // is 1: (0, -1, 0) passes, while a die tilted by 45 degrees gives about 0.707
                    // and fails.
                    Assert.Equal(1, MathF.Max(MathF.Abs(up.X), MathF.Max(MathF.Abs(up.Y), MathF.Abs(up.Z))), 3);
                    Assert.Equal(die.RestPosition, die.Transform.Position);
                }
            });
    }

    /// <summary>Adding zero turns a rounded −0 into 0, so equal directions read alike.</summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_main_die_sounds_a_roll_and_only_when_every_app_at_the_table_can(bool everyAppHasTheSound, int rollSounds)
    {
        var table = new TableSimulation(3);
        foreach (var device in table.Sim.Devices)
            device.Run(() =>
            {
                Globals.DiceSound = everyAppHasTheSound;
                Globals.EffectVolume = 40;
            });
        var pointer = new AccessoryPointer(table);
        pointer.Play(pointer.Tap(1, Middle(table, 1)));
        table.Sim.Seconds(2);
        // The whole list is compared, so a second die's sound or any other clip fails too. Volume
        // 40 is expected as 0.4.
        foreach (var device in table.Sim.Devices)
            Assert.Equal(Enumerable.Repeat((DiceController.ROLL_CLIP, 0.4f), rollSounds), device.Sounds.Played);
    }

    [Fact]
    public void Dice_made_again_from_a_snapshot_make_the_seat_of_their_corner_East_on_every_device()
    {
        var table = new TableSimulation(3);
        table.Sim[0].Run(() =>
        {
            var actor = TableNetwork.Current.LocalActor;
            // The dice are copied to a list first, since destroying them could change the
            // collection being walked.
            foreach (var die in DiceSet.One.AllMade.ToList()) TableNetwork.Current.Destroy(die.GameObject);
            // Indices start at 0 and template names at 1. No wind message is sent here, so East
            // has to follow from the corner where the dice appear.
            for (var idx = 0; idx < DiceController.NUM_DICE; idx++)
                TableNetwork.Current.Instantiate(DiceController.TEMPLATE_PREFIX + (idx + 1),
                    DiceController.CorrectDicePosition(DiceController.RestingPosition(3, idx, true), idx, forceDice2: true),
                    System.Numerics.Quaternion.Identity, actor);
        });
        table.Sim.Seconds(1);
        SettleDice(table, "the dice made again");
        Assert.StartsWith("east 3 plaque 90 ", DiceState(table, 2));
        table.Sim[2].Run(() =>
        {
            // The dice were placed from the three-dice layout (true), yet the main die must rest
            // in the two-dice layout (false) and the third be hidden.
            Assert.Equal(DiceController.RestingPosition(3, 0, false), DiceSet.One.MainDie!.RestPosition);
            Assert.Equal(DiceController.HIDDEN_POSITION, DiceSet.One.OtherDieB!.RestPosition);
            Assert.Equal(3, GameController.one.diceCs.Count);
        });
    }

    [Fact]
    public void A_new_game_with_three_dice_brings_the_third_die_up_beside_the_others_on_every_device()
    {
        var table = new TableSimulation(3);
        var pointer = new AccessoryPointer(table);
        // Moving the dice to corner 1 first lets the last check show that they keep their corner
        // through the new game.
        pointer.Play(pointer.Drag(2, Middle(table, 2), CornerPoint(1)));
        // The new wall carries the settings its builder chose.
        table.Sim[0].Run(() => Settings.Chosen._dice3 = true);
        table.On(0, controller => controller.newGame());
        // The old wall is complete already, so NewGames == 1 is needed to keep the wait from
        // ending on it.
        table.Sim.Until(() => Enumerable.Range(0, 3).All(device => table.On(device, controller => controller.NewGames == 1 && controller.IsWallComplete)),
            TableSimulation.MAX_FRAMES, "the new wall");
        table.Settle(device => table.Sim[device].Run(() => DiceSet.One.OtherDieB!.Transform.Position), "the third die's place");
        table.Sim[1].Run(() =>
        {
            Assert.Equal(3, DiceSet.One.AllDice.Count);
            foreach (var die in DiceSet.One.AllDice) Assert.Equal(DiceController.RestingPosition(1, die.MyIdx, true), die.RestPosition);
        });
    }

    /// <summary>
    /// Two decimals absorb small float differences; -0.001 rounds to -0, which without the addition
    /// would print as "-0" and differ from "0".
    /// </summary>
    static string RoundedUp(Vector3 up) => $"{MathF.Round(up.X, 2) + 0f},{MathF.Round(up.Y, 2) + 0f},{MathF.Round(up.Z, 2) + 0f}";

    [Fact]
    public void The_third_die_stays_hidden_and_out_of_reach_while_two_dice_are_in_play()
    {
        var table = new TableSimulation(2);
        var pointer = new AccessoryPointer(table);
        pointer.Play(pointer.Drag(1, Middle(table, 1), CornerPoint(2)));
        SettleDice(table, "two dice in corner 2");
        for (var device = 0; device < 2; device++)
            table.Sim[device].Run(() =>
            {
                var third = DiceSet.One.OtherDieB!;
                // The third die exists on each device but is left out of AllDice, so the drag must
                // not have carried it along.
                Assert.Equal(2, DiceSet.One.AllDice.Count);
                Assert.DoesNotContain(third, DiceSet.One.AllDice);
                Assert.Equal(DiceController.HIDDEN_POSITION, third.Transform.Position);
                Assert.False(third.selected);
            });
    }
}
