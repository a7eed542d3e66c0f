/*
 * Checks that the live end marker is hidden before the deal and, after it, sits on the stack of
 * the wall's front tile. Positions are compared in the frame of the side the tile lies on, so the
 * same checks hold whichever side the wall opens at.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Sight;

/// <summary>The mark of the wall's live end, where the next tile is drawn from.</summary>
public class LiveEndMarkerTests
{
    /// <summary>
    /// Must run inside a device, as it searches the current one; Single throws unless exactly one
    /// marker exists.
    /// </summary>
    static LiveEndMarker Marker() => Device.Current.Objects.BehavioursOfType<LiveEndMarker>().Single();

    [Fact]
    public void The_mark_stays_away_from_a_closed_wall_and_lies_on_the_stack_of_the_next_draw_on_every_device()
    {
        var tables = new TileTables(2);
        Assert.All(Enumerable.Range(0, 2), d => Assert.False(tables.On(d, _ => Marker().IsShown), "a closed wall has no live end"));

        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Seconds(4);
        foreach (var device in new[] { 0, 1 })
        {
            var (shown, mark, front) = tables.On(device, table => (Marker().IsShown, Marker().Position, table.WallFrontTile!.GetBehaviour<TileController>()!.PlacedPosition));
            Assert.True(shown, $"device {device} marks the live end");
            var side = TableSide.GetSideOfPosition(front);
            Assert.Equal(side, TableSide.GetSideOfPosition(mark));
            // Along the wall, marker and tile must agree to three decimals.
            Assert.Equal(LocalFrame.Lateral(front, side), LocalFrame.Lateral(mark, side), 3);
            // On the top of the stack, along its inner edge.
            var inside = LocalFrame.Depth(front, side) - LocalFrame.Depth(mark, side);
            // The marker may lie from level with the tile's centre up to half of HEIGHT_WALL
            // nearer the middle, never further out.
            Assert.InRange(inside, 0, TileController.HEIGHT_WALL / 2);
            Assert.InRange(mark.Y, front.Y + Globals.tileHeight / 2, front.Y + Globals.tileHeight);
        }
    }
}
