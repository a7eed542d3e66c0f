/*
 * Plays mouse and touch input on device 1 and checks where the tile ends up, mostly as device 0
 * sees it. Each test first has device 0 deal, waits until device 1's player holds 13 tiles, and
 * gives the tiles a second to come to rest, because screen points are computed from their current
 * positions. Drops are given as depth and sideways offset from the player's own side, so the tests
 * do not depend on the seat. TablePointer plays whole drags; the tests about single presses and
 * touches set the input frame by frame.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class DragDropTests
{
    [Fact]
    public void A_player_draws_the_front_tile_into_the_hand_and_discards_it()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var pointer = new TablePointer(tables);
        tables.On(0, table => table.autoDealTiles());
        // Thirteen is the full hand of this player, since the player of side 0 gets the fourteenth
        // tile.
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);

        var side = tables.SideOf(1);
        var front = tables.On(1, table => table.wallFront);
        // The drop point decides the new tag: depth 0.32 lands in the hand here, while 0.12,
        // nearer the centre, makes the second drag a discard.
        pointer.Play(pointer.Drag(1, front, Local(side, 0.32f, 0.3f)));
        tables.Settle(device => tables.On(device, table => table.TileC(front)!.GameObject.Tag), "the drawn tile's tag");
        // Read on device 0, which took no part in the drag, so the tag must have travelled over
        // the network.
        Assert.Equal(TableSide.GetTag(side) + "Hand", tables.On(0, table => table.TileC(front)!.GameObject.Tag));
        Assert.Equal(14, tables.On(0, table => table.GetNumHandTilesInfo(side)));

        pointer.Play(pointer.Drag(1, front, Local(side, 0.12f, 0)));
        tables.Settle(device => tables.On(device, table => table.TileC(front)!.GameObject.Tag), "the discard's tag");
        Assert.Equal(TableSide.GetTag(side) + "Cemetery", tables.On(0, table => table.TileC(front)!.GameObject.Tag));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_press_on_the_front_tile_released_unmoved_leaves_it_in_the_wall()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);
        var device = tables.Sim[1];
        var front = tables.On(1, table => table.wallFront);
        // Position and screen point are taken in one call on device 1, because the projection
        // depends on that device's camera.
        var (at, press) = device.Run(() =>
        {
            var position = GameController.one.TileC(front)!.Transform.Position;
            var screen = Globals.myCamera!.WorldToScreenPoint(position);
            return (position, new Vector2(screen.X, screen.Y));
        });

        device.Mouse(press, true);
        tables.Sim.Frames(3);
        // Without this the test would also pass if the press had missed the tile.
        Assert.True(device.Run(() => GameController.one.TileC(front)!.IsDragging), "the press picked the front tile");
        device.Mouse(press, false);
        tables.Sim.Seconds(0.5);

        Assert.Equal("Wall", tables.On(0, table => table.TileC(front)!.GameObject.Tag));
        Assert.Equal(front, tables.On(0, table => table.wallFront));
        // Exact equality is intended: the tile must return to its very place, not just near it.
        Assert.Equal(at, device.Run(() => GameController.one.TileC(front)!.Transform.Position));
        // A reservation left on either device would outlast the press that caused it.
        Assert.All(Enumerable.Range(0, 2), d => Assert.False(tables.Sim[d].Run(() => TileReservation.One.ReservedForSomebody(front))));
    }

    [Fact]
    public void A_second_finger_soon_after_the_press_puts_the_tile_back_and_sends_nothing()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);
        var device = tables.Sim[1];
        var side = tables.SideOf(1);
        var tileIdx = device.Run(() => PlayState.HandTiles(side)[4].Idx);
        var (at, press, centre) = device.Run(() =>
        {
            var position = GameController.one.TileC(tileIdx)!.Transform.Position;
            var screen = Globals.myCamera!.WorldToScreenPoint(position);
            var middle = Globals.myCamera!.WorldToScreenPoint(Vector3.Zero);
            return (position, new Vector2(screen.X, screen.Y), new Vector2(middle.X, middle.Y));
        });

        device.Input.SetTouches(press);
        tables.Sim.Frame();
        // Moves the finger in six equal parts, one frame each, so step 3 is halfway between the
        // tile and the table's centre.
        for (var step = 1; step <= 6; step++)
        {
            device.Input.SetTouches(Vector2.Lerp(press, centre, step / 6f));
            tables.Sim.Frame();
        }
        // Shows that the drag was really under way before the second finger cancels it.
        Assert.NotEqual(at, device.Run(() => GameController.one.TileC(tileIdx)!.Transform.Position));
        // The first finger stays at the centre while a second one lands 200 pixels from the press.
        // Both are then lifted together, and that release must not count as a drop.
        device.Input.SetTouches(Vector2.Lerp(press, centre, 1), press + new Vector2(200, 0));
        tables.Sim.Frame();
        device.Input.SetTouches();
        tables.Sim.Seconds(0.5);

        Assert.Equal(at, device.Run(() => GameController.one.TileC(tileIdx)!.Transform.Position));
        Assert.Equal(TableSide.GetTag(side) + "Hand", tables.On(0, table => table.TileC(tileIdx)!.GameObject.Tag));
        Assert.Equal(0, tables.On(0, table => table.Cemeteries.Sum(pile => pile.Count)));
    }

    [Fact]
    public void A_press_goes_to_the_nearest_tile_the_player_may_take_and_nowhere_else()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);
        var device = tables.Sim[1];
        var side = tables.SideOf(1);
        var handTile = device.Run(() => PlayState.HandTiles(side)[^1]);
        // A tile inside the player's own wall section, used below as one that lies under the
        // pointer but may not be taken.
        var inWall = tables.On(1, table => table.TileC(table.WallIdxToTileIdxPlease(table.getSectionStartWallIdx(side) + 10))!);

        // On the table just beyond the right end of the hand: its last tile is near enough to the pointer's ray.
        var beside = (handTile.Transform.Position + LocalFrame.Point(side, 0, 0.032f, 0)) with { Y = 0 };
        // Proves that the ray does not hit the hand tile, so the pick that follows can only come
        // from the search for a near tile. A ray that hits nothing passes too.
        Assert.False(device.Run(() => Physics.Raycast(Globals.myCamera!.ScreenPointToRay(Screen(beside)), out var hit) &&
                                      hit.Collider?.GameObject == handTile.GameObject), "the pointer misses the tile itself");
        Assert.Equal(handTile, PressAt(beside));
        Assert.Null(PressAt(Vector3.Zero));
        Assert.Null(PressAt(inWall.Transform.Position));
        tables.Sim.Logs.AssertNoErrors();

        TileController? PressAt(Vector3 world)
        {
            // Returns the tile being dragged while the button is down, or null. SingleOrDefault
            // throws if one press picks up two tiles. The wait after the release lets the tile
            // settle, so that one press does not affect the next.
            var screen = device.Run(() => Screen(world));
            device.Mouse(screen, true);
            tables.Sim.Frames(2);
            var dragged = device.Run(() => GameController.one.TileControllers.SingleOrDefault(tile => tile.IsDragging));
            device.Mouse(screen, false);
            tables.Sim.Seconds(0.6);
            return dragged;
        }
    }

    [Fact]
    public void A_hand_tile_pulled_off_the_table_edge_goes_to_the_meld_area()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var pointer = new TablePointer(tables);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);
        var side = tables.SideOf(1);
        var tileIdx = tables.Sim[1].Run(() => PlayState.HandTiles(side)[3].Idx);

        // At depth 0.395 the drop is further out than the 0.32 used for the hand, and the tile
        // becomes exposed instead, leaving 13 - 1 = 12 in the hand.
        pointer.Play(pointer.Drag(1, tileIdx, Local(side, 0.395f, -0.1f)));
        tables.Settle(device => tables.On(device, table => table.TileC(tileIdx)!.GameObject.Tag), "the tile's tag");
        Assert.Equal(TableSide.GetTag(side) + "Exposed", tables.On(0, table => table.TileC(tileIdx)!.GameObject.Tag));
        Assert.Equal(12, tables.On(0, table => table.GetNumHandTilesInfo(side)));
    }

    /// <summary>
    /// Uses the camera of the running device and drops the depth component, so call it inside Run.
    /// </summary>
    static Vector2 Screen(Vector3 world)
    {
        var point = Globals.myCamera!.WorldToScreenPoint(world);
        return new Vector2(point.X, point.Y);
    }

    static Vector3 Local(int side, float depth, float lateral) => LocalFrame.Point(side, depth, lateral, 0);
}
