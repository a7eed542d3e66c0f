/*
 * Drives one player's hand on a single simulated device, through raw mouse input or TablePointer
 * drags, and measures where the tiles end up. Each test starts from DealtAlone, takes the row from
 * left to right with HandByOffset and compares lateral offsets before and after an action. Lists
 * of tiles are captured once, so an index keeps naming the same tile while the row moves. Anything
 * that reads tiles, the camera or Globals runs inside the device's context through Run or On.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>The local hand while a player works on it: room made under the dragged tile, sorting, showing and laying down.</summary>
public class HandAreaTests
{
    [Fact]
    public void Tiles_passed_over_make_room_while_the_pointer_is_in_the_hand_and_go_back_when_it_leaves()
    {
        var (tables, device) = DealtAlone();
        var hand = device.Run(() => HandByOffset());
        var offsets = device.Run(() => hand.Select(tile => Lateral(tile)).ToList());
        // Index 2 leaves tiles on both sides, so the test can tell those passed over from those
        // that must stay put.
        var dragged = hand[2];
        var w = device.Run(() => Globals.width);

        var press = device.Run(() => Screen(dragged.Transform.Position));
        device.Mouse(press, true);
        // One frame with the button down at the tile's own position lets the press register before
        // the pointer starts to move.
        tables.Sim.Frame();
        // Over the fifth tile's right half: the three tiles passed over move half a tile to the left.
        MoveTo(tables, device, press, device.Run(() => Screen(dragged.Transform.Position + LocalFrame.Point(0, 0, offsets[5] - offsets[2] + w / 4, 0))));
        // The dragged tile's target was a quarter width right of the centre of hand[5], so it has
        // passed indices 3, 4 and 5.
        var shifted = device.Run(() => hand.Select(tile => Lateral(tile)).ToList());
        for (var k = 0; k < hand.Count; k++)
        {
            if (k == 2) continue;
            // Tile 4, for example, is expected at offsets[4] - w / 2, while tiles 1 and 6 keep
            // their offsets. The dragged tile is skipped because it follows the pointer.
            Assert.Equal(offsets[k] - (k is 3 or 4 or 5 ? w / 2 : 0), shifted[k], 4);
        }

        // Out of the hand zone, towards the discards: every tile is back in its place.
        MoveTo(tables, device, device.Run(() => Screen(dragged.Transform.Position)), device.Run(() => Screen(new Vector3(0, 0, -0.15f))));
        var back = device.Run(() => hand.Select(tile => Lateral(tile)).ToList());
        for (var k = 0; k < hand.Count; k++)
            if (k != 2) Assert.Equal(offsets[k], back[k], 4);
        device.Mouse(device.Run(() => Screen(new Vector3(0, 0, -0.15f))), false);
        tables.Sim.Seconds(1);
        Assert.Equal("Player1Cemetery", device.Run(() => dragged.GameObject.Tag));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_tile_brought_in_from_the_wall_parts_the_row_where_it_would_land()
    {
        var (tables, device) = DealtAlone();
        var hand = device.Run(() => HandByOffset());
        var offsets = device.Run(() => hand.Select(tile => Lateral(tile)).ToList());
        var w = device.Run(() => Globals.width);
        var front = tables.On(0, table => table.TileC(table.wallFront)!);
        // The midpoint between the centres of tiles 5 and 6 is the gap the new tile is aimed at.
        var between = (offsets[5] + offsets[6]) / 2;

        var press = device.Run(() => Screen(front.Transform.Position));
        var under = device.Run(() => TileController.getMouseHitPosition(new Vector3(press, 0))!.Value);
        // The pointer's hit point need not coincide with the tile's position. Subtracting this
        // difference from the target brings the tile, rather than the pointer, over the gap.
        var offset = device.Run(() => front.Transform.Position) - under;
        device.Mouse(press, true);
        tables.Sim.Frame();
        MoveTo(tables, device, press, device.Run(() => Screen((LocalFrame.Point(0, 0.32f, between, 0) - offset) with { Y = 0 })));

        var parted = device.Run(() => hand.Select(tile => Lateral(tile)).ToList());
        // Tiles 0 to 5 move a quarter width left and the others a quarter width right, so the gap
        // between 5 and 6 opens by half a width.
        for (var k = 0; k < hand.Count; k++)
            Assert.Equal(offsets[k] + (k <= 5 ? -w / 4 : w / 4), parted[k], 4);
        device.Mouse(device.Run(() => Screen((LocalFrame.Point(0, 0.32f, between, 0) - offset) with { Y = 0 })), false);
        tables.Sim.Seconds(1);
        // Six tiles, 0 to 5, lie to its left, so the drawn tile must now be at index 6.
        Assert.Equal(front.Idx, device.Run(() => HandByOffset()[6].Idx));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Sorting_puts_the_hand_in_the_side_s_order_and_showing_or_laying_it_down_turns_every_tile()
    {
        var (tables, device) = DealtAlone();
        var pointer = new TablePointer(tables);
        var hand = device.Run(() => HandByOffset());
        // The first tile moved to the right end; sorting puts it back.
        pointer.Play(pointer.Drag(0, hand[0].Idx, LocalFrame.Point(0, 0.32f, 0.3f, 0)));
        Assert.Equal(hand[0].Idx, device.Run(() => HandByOffset().Last().Idx));
        device.Run(TileController.SortHand);
        var sorted = device.Run(() => HandByOffset());
        // The expected order is computed with TileCompare for side 0 and set against the order in
        // which the tiles actually lie.
        Assert.Equal(device.Run(() => sorted.Order(Comparer<TileController>.Create((a, b) => TileController.TileCompare(a, b, 0))).Select(t => t.Idx).ToList()),
            sorted.Select(tile => tile.Idx).ToList());
        var w = device.Run(() => Globals.width);
        var laterals = device.Run(() => sorted.Select(Lateral).ToList());
        // Pairing the list with itself shifted by one gives each neighbouring pair; all must be
        // exactly one tile width apart.
        Assert.All(laterals.Zip(laterals.Skip(1)), pair => Assert.Equal(w, pair.Second - pair.First, 4));

        tables.On(0, table => table.RevealHand(true));
        tables.Sim.Seconds(0.5);
        Assert.All(device.Run(() => sorted.Select(tile => tile.Transform.EulerAngles.X).ToList()), x => Assert.Equal(0, x, 2));
        tables.On(0, table => table.TurnHand(true));
        tables.Sim.Seconds(0.5);
        Assert.All(device.Run(() => sorted.Select(tile => TileController.IsFaceDown(tile.Transform.EulerAngles)).ToList()), Assert.True);
        tables.On(0, table => table.TurnHand(false));
        tables.Sim.Seconds(0.5);
        // Turning the hand back up ends at 90 degrees, not at the 0 degrees that RevealHand gave
        // before.
        Assert.All(device.Run(() => sorted.Select(tile => tile.Transform.EulerAngles.X).ToList()), x => Assert.Equal(90, x, 2));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_sixteen_tile_hand_is_laid_out_smaller_and_further_to_the_left()
    {
        var (tables, device) = DealtAlone(tilesInHand: 16);
        var pointer = new TablePointer(tables);
        var hand = device.Run(() => HandByOffset());
        Assert.Equal(17, hand.Count);
        pointer.Play(pointer.Drag(0, hand[0].Idx, LocalFrame.Point(0, 0.32f, 0.3f, 0)));
        tables.Sim.Seconds(0.5);
        var laterals = device.Run(() => HandByOffset().Select(Lateral).ToList());
        // Half of 17 steps of 0.03127, about 0.2658, plus a further 0.009 to the left puts the
        // first tile near -0.2748.
        Assert.Equal(-17 * 0.03127f / 2 - 0.009f, laterals[0], 3);
        // The step is 0.93 × 0.037 / 1.1, about 0.0313, where 0.93 is the scale checked below.
        Assert.All(laterals.Zip(laterals.Skip(1)), pair => Assert.Equal(0.93f * 0.037f / 1.1f, pair.Second - pair.First, 4));
        Assert.All(device.Run(() => HandByOffset().Select(tile => tile.Transform.LocalScale).ToList()), scale => Assert.Equal(0.93f, scale, 4));
    }

    static (TileTables, Harness.SimulatedDevice) DealtAlone(int tilesInHand = 13)
    {
        var tables = new TileTables(1, latencyMs: 20, jitterMs: 0);
        var device = tables.Sim[0];
        // Must be set before the deal, which fills the hand accordingly. Side 0 gets one tile
        // more, so 13 waits for 14 tiles and 16 for 17.
        device.Run(() => Globals.TilesInHand = tilesInHand);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => device.Run(() => HandByOffset().Count == tilesInHand + 1), TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);
        return (tables, device);
    }

    static void MoveTo(TileTables tables, Harness.SimulatedDevice device, Vector2 from, Vector2 to)
    {
        // Starts at 1 because the pointer is already at the starting point, and ends exactly on
        // the target. The button stays down in each frame, so the drag is not released on the way.
        for (var step = 1; step <= TablePointer.MOVE_FRAMES; step++)
        {
            device.Mouse(Vector2.Lerp(from, to, step / (float)TablePointer.MOVE_FRAMES), true);
            tables.Sim.Frame();
        }
    }

    static float Lateral(TileController tile) => LocalFrame.Lateral(tile.Transform.Position, 0);

    /// <summary>
    /// Projects through the current device's camera, so it has to be called inside that device's
    /// context; the depth is dropped.
    /// </summary>
    static Vector2 Screen(Vector3 world)
    {
        var point = Globals.myCamera!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>
    /// Sorts by where the tiles lie at the moment of the call, so a call after a move can give a
    /// different order.
    /// </summary>
    static List<TileController> HandByOffset() =>
        GameObject.FindAllWithTag("Player1Hand").Select(tile => tile.GetBehaviour<TileController>()!).OrderBy(Lateral).ToList();
}
