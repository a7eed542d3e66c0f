/*
 * Moves device 1's pointer over a hand tile, over a wall tile and back with the button down, then
 * releases it, on a dealt two-device table. After each step it reads which tile device 1 reports
 * as hovered, and most steps also check the tint a tile is drawn with.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Tiles;

/// <summary>The tile a press would take is lit under the pointer, on its player's device alone.</summary>
public class TileHoverTests
{
    [Fact]
    public void A_tile_that_can_be_picked_is_lit_under_the_pointer_and_nothing_else_is_nor_anything_on_another_device()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        PlayState.Deal(tables);
        var device = tables.Sim[1];
        var side = tables.SideOf(1);
        var handTile = device.Run(() => PlayState.HandTiles(side)[4].Idx);
        // A wall tile nobody may take, well away from every tile that may be taken.
        var wallTile = tables.On(1, table =>
        {
            var free = table.TileControllers.Where(IsFree).Select(tile => tile.Transform.Position).ToList();
            // Being more than 0.1 from every free tile keeps a pointer aimed at this wall tile
            // from landing on a neighbour that could be lit.
            return table.TileControllers.First(tile => tile.GameObject.Tag == GameController.WALL_TAG && !IsFree(tile) &&
                                                       free.All(at => Vector3.Distance(at, tile.Transform.Position) > 0.1f)).Idx;
        });

        static bool IsFree(TileController tile) => tile.IsAvailableForAnyPurpose || tile.IsAvailableForDragging || tile.IsAvailableForClicking;
        // The tint is read from the shadow tile's renderable when there is one, otherwise from the
        // tile's own look; Vector4.One is the unlit value.
        Vector4 Tint(int deviceIdx, int tileIdx) => tables.On(deviceIdx, table =>
            (table.TileC(tileIdx)!.ShadowTile?.GetBehaviour<Renderable>() ?? table.TileC(tileIdx)!.Look!).Tint);
        int? Lit() => tables.On(1, table => table.HoveredTile?.Idx);
        void PointAt(int tileIdx, bool down = false)
        {
            // The screen point is worked out on device 1 from where the tile lies there now, and
            // two frames pass before anything is read.
            device.Mouse(device.Run(() => PointerGestures.ScreenPoint(GameController.one.TileC(tileIdx)!.Transform.Position)), down);
            tables.Sim.Frames(2);
        }

        PointAt(handTile);
        Assert.Equal(handTile, Lit());
        Assert.Equal(TileHover.LIT_TINT, Tint(1, handTile));
        Assert.Equal(Vector4.One, Tint(0, handTile));

        PointAt(wallTile);
        Assert.Null(Lit());
        Assert.Equal(Vector4.One, Tint(1, handTile));
        Assert.Equal(Vector4.One, Tint(1, wallTile));

        // A held button is a press under way: nothing is lit while it lasts.
        PointAt(handTile, down: true);
        Assert.Null(Lit());
        device.Mouse(device.Run(() => PointerGestures.ScreenPoint(GameController.one.TileC(handTile)!.Transform.Position)), false);
        tables.Sim.Seconds(1);
        Assert.Equal(handTile, Lit());
        tables.Sim.Logs.AssertNoErrors();
    }
}
