/*
 * Plays clicks, holds and drags on a dealt table and checks that the devices end in the expected
 * state. Input goes through TablePointer where the gesture itself matters, and straight to the
 * tile's controller where two actions must fall close together. Settle is given a value to watch,
 * not the result to expect, so the asserts after it state the result, often read on a device other
 * than the acting one.
 */
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>Clicks on tiles of a dealt table: turning a hand tile over, the tile under a shown dora indicator, a shift still being placed, two players turning one indicator.</summary>
public class WallClickTests
{
    static (TileTables Tables, TablePointer Pointer) DealtTable()
    {
        var tables = new TileTables(2, latencyMs: 30, jitterMs: 10);
        PlayState.Deal(tables);
        return (tables, new TablePointer(tables));
    }

    /// <summary>The top tile three stacks up the wall from the back's stack, where a dora indicator lies.</summary>
    static int Indicator(TileTables tables) => tables.On(0, table =>
    {
        // Wall slots pair up into stacks, the odd slot being the top tile. Rounding down to the
        // even slot and adding 7 climbs three stacks and takes the top: a back at slot 12 or 13
        // gives 19. The remainder wraps the result past the last slot to the start of the wall.
        var back = table.TileIdxToWallIdxPlease(table.wallBack);
        return table.WallIdxToTileIdxPlease((back - back % 2 + 7) % Globals.numTiles);
    });

    [Fact]
    public void A_hand_tile_held_still_turns_face_down_and_the_next_hold_face_up_again_on_every_device_while_a_quick_click_leaves_it()
    {
        var (tables, pointer) = DealtTable();
        var side = tables.SideOf(1);
        var tileIdx = tables.Sim[1].Run(() => PlayState.HandTiles(side)[5].Idx);
        // Rounding up and adding two frames keeps the hold past the threshold even when it is no
        // whole number of frames: a ratio of 10.2 gives 13.
        var holdFrames = (int)Math.Ceiling(TileController.TURN_HOLD_SECONDS / Harness.Simulation.FRAME_SECONDS) + 2;

        pointer.Play(pointer.Click(1, tileIdx));
        // A quick click should change nothing, so there is no new value to wait for; half a second
        // gives a mistaken turn time to reach both devices.
        tables.Sim.Seconds(0.5);
        Assert.All(Enumerable.Range(0, tables.Count), device => Assert.False(tables.On(device, table => table.TileC(tileIdx)!.IsPlacedFaceDown)));
        foreach (var faceDown in new[] { true, false })
        {
            pointer.Play(pointer.Click(1, tileIdx, holdFrames));
            tables.Settle(table => table.TileC(tileIdx)!.IsPlacedFaceDown, "the turned tile");
            Assert.Equal(faceDown, tables.On(0, table => table.TileC(tileIdx)!.IsPlacedFaceDown));
            // Turning must not move the tile out of the hand, so its tag stays the same after both
            // holds.
            Assert.Equal(TableSide.GetTag(side) + "Hand", tables.On(0, table => table.TileC(tileIdx)!.GameObject.Tag));
        }
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Once_a_hand_is_shown_a_click_on_the_dora_indicator_lays_the_tile_under_it_face_up_beside_it_and_the_next_puts_it_back()
    {
        var (tables, pointer) = DealtTable();
        var indicator = Indicator(tables);
        var under = tables.On(0, table => table.getOtherInSameWallStack(indicator));
        // The indicator takes two clicks: the first shifts its stack, the second turns the top
        // tile, leaving the one under it face down.
        pointer.Play(pointer.Click(1, indicator));
        tables.Settle(table => table.WallShiftedIdx, "the dora stack shifted");
        pointer.Play(pointer.Click(1, indicator));
        tables.Settle(table => (table.WallShiftedIdx, table.TileC(indicator)!.IsPlacedFaceDown), "the indicator turned");
        Assert.False(tables.On(0, table => table.TileC(indicator)!.IsPlacedFaceDown));
        Assert.True(tables.On(0, table => table.TileC(under)!.IsPlacedFaceDown));

        // Device 0 shows its hand while device 1 does the clicking, so a hand shown by another
        // player is enough.
        tables.On(0, table => table.RevealHand(true));
        tables.Settle(table => table.IsAnyHandRevealed, "the shown hand");
        // This place on the stack serves twice: the indicator must first come to lie lower than
        // it, then return to exactly it.
        var before = tables.On(1, table => table.TileC(indicator)!.PlacedPosition);
        pointer.Play(pointer.Click(1, indicator));
        tables.Settle(table => table.TileC(under)!.IsPlacedFaceDown, "the tile under the indicator");
        Assert.False(tables.On(0, table => table.TileC(under)!.IsPlacedFaceDown));
        var beside = tables.On(1, table => table.TileC(indicator)!.PlacedPosition);
        Assert.True(beside.Y < before.Y, "the indicator comes down beside the tile under it");

        // Another click turns the tile under it down again and puts the indicator back on its stack.
        pointer.Play(pointer.Click(1, indicator));
        tables.Settle(table => table.TileC(under)!.IsPlacedFaceDown, "the tile under the indicator turned back");
        Assert.True(tables.On(0, table => table.TileC(under)!.IsPlacedFaceDown));
        Assert.Equal(before, tables.On(0, table => table.TileC(indicator)!.PlacedPosition));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_tile_dropped_on_the_own_discards_of_a_shown_hand_lies_as_a_counter_in_the_first_free_slot()
    {
        var (tables, pointer) = DealtTable();
        for (var device = 0; device < tables.Count; device++) tables.On(device, _ => Globals.DiscardsAsCounters = true);
        var side = tables.SideOf(1);
        tables.On(1, table => table.RevealHand(true));
        tables.Settle(table => table.IsHandRevealed(side), "the shown hand");
        // The two indexes are collected before the first drag, because each drop takes a tile out
        // of the hand.
        var tiles = tables.Sim[1].Run(() => PlayState.HandTiles(side).Take(2).Select(tile => tile.Idx).ToList());

        foreach (var (tileIdx, slot) in tiles.Select((tileIdx, slot) => (tileIdx, slot)))
        {
            // Both tiles are dropped at the same point, yet the first must lie in slot 0 and the
            // second in slot 1, so the slot follows from what is already there.
            pointer.Play(pointer.Drag(1, tileIdx, LocalFrame.Point(side, 0.105f, -0.06f, 0)));
            tables.Settle(table => (table.TileC(tileIdx)!.GameObject.Tag, table.TileC(tileIdx)!.PlacedPosition), "the counter tile");
            Assert.Equal(GameController.COUNTER_TAG, tables.On(0, table => table.TileC(tileIdx)!.GameObject.Tag));
            var expected = tables.On(0, _ => TileController.CemeterySlotToPosition(slot, side, 0));
            Assert.True(System.Numerics.Vector3.Distance(expected, tables.On(0, table => table.TileC(tileIdx)!.PlacedPosition)) < GameController.precision,
                $"counter {tileIdx} in slot {slot}");
            Assert.Equal(TileController.SCALE_CEMETERY, tables.On(0, table => table.TileC(tileIdx)!.PlacedScale));
        }
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_second_shift_of_a_stack_whose_shift_is_still_being_placed_is_ignored()
    {
        var (tables, _) = DealtTable();
        var indicator = Indicator(tables);
        // Calling the controller directly lets the second shift start while the first still blocks
        // the stack.
        tables.On(1, table => table.TileC(indicator)!.ShiftStack(table.TileC(indicator)!.Transform.Position, false));
        tables.Sim.Until(() => tables.On(1, table => table.TileC(indicator)!.IsShiftStackBlocked), TileTables.MAX_FRAMES, "the shift being placed");

        tables.On(1, table => table.TileC(indicator)!.ShiftStack(table.TileC(indicator)!.Transform.Position, false));
        // Two seconds leave time for a second shift, had one been sent, to show up on both
        // devices.
        tables.Sim.Seconds(2);

        tables.Settle(table => table.WallShiftedIdx, "the shifted stack");
        // The stack is still the shifted one, so the repeated call did not undo it, and the block
        // has ended by itself.
        Assert.Equal(indicator, tables.On(0, table => table.WallShiftedIdx));
        Assert.False(tables.On(1, table => table.TileC(indicator)!.IsShiftStackBlocked));
    }

    [Fact]
    public void A_dora_click_that_lost_the_stack_to_another_players_click_stays_undone_when_the_stack_later_comes_to_its_device()
    {
        // Three devices leave two at the table once the winner is gone, and zero jitter keeps
        // travel times from varying between the competing clicks.
        var tables = new TileTables(3, latencyMs: 30, jitterMs: 0);
        PlayState.Deal(tables);
        var indicator = Indicator(tables);
        var under = tables.On(0, table => table.getOtherInSameWallStack(indicator));
        tables.On(1, table => table.TileC(indicator)!.ShiftStack(table.TileC(indicator)!.Transform.Position, false));
        tables.Settle(table => table.WallShiftedIdx, "the dora stack shifted");
        tables.Sim.Seconds(1);

        // The master and another player turn the indicator at once; the other's ownership of the stack comes last.
        tables.On(0, table => table.TileC(indicator)!.ClickForDora());
        tables.On(2, table => table.TileC(indicator)!.ClickForDora());
        tables.Sim.Seconds(2);
        // Joins the state a dora click changes into one string. The shifts are summed over all
        // wall sections, so 1 means a single recorded shift even though two devices clicked.
        string Turned(GameController table) =>
            $"shifted {table.WallShiftedIdx}, face down {table.TileC(indicator)!.IsPlacedFaceDown}, dora shifts {table.ExtraShifts.Sum(shifts => shifts.Shifts.Count)}";
        tables.Settle(Turned, "the turned indicator");
        Assert.Equal("shifted -1, face down False, dora shifts 1", tables.On(0, Turned));
        var winner = tables.Sim[2].Run(() => TableNetwork.Current.LocalActor);
        // Both tiles of the stack must belong to device 2, the later clicker, as the master sees
        // it.
        Assert.Equal((winner, winner), tables.On(0, table => (table.TileC(indicator)!.OwnerActor, table.TileC(under)!.OwnerActor)));

        // The winner leaves: its tiles pass to the master, whose click was for a table that has moved on.
        tables.Sim[2].Run(() => TableNetwork.Current.Disconnect());
        tables.Sim.Seconds(3);
        foreach (var device in new[] { 0, 1 })
        {
            // The comparison demands ownership on device 0 and its absence on device 1.
            Assert.True(tables.On(device, table => table.TileC(indicator)!.IsMine) == (device == 0), $"device {device} owns the stack");
            // The string must equal the one from before the winner left: gaining the stack must
            // not make the master's earlier click turn the indicator or record a shift again.
            Assert.Equal("shifted -1, face down False, dora shifts 1", tables.On(device, Turned));
        }
    }
}
