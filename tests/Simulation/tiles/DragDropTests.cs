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
        tables.Sim.Until(() => tables.On(1, table => table.GetNumHandTilesInfo(tables.SideOf(1))) == 13, TileTables.MAX_FRAMES, "the deal");
        tables.Sim.Seconds(1);

        var side = tables.SideOf(1);
        var front = tables.On(1, table => table.wallFront);
        pointer.Play(pointer.Drag(1, front, Local(side, 0.32f, 0.3f)));
        tables.Settle(device => tables.On(device, table => table.TileC(front)!.GameObject.Tag), "the drawn tile's tag");
        Assert.Equal(TableSide.GetTag(side) + "Hand", tables.On(0, table => table.TileC(front)!.GameObject.Tag));
        Assert.Equal(14, tables.On(0, table => table.GetNumHandTilesInfo(side)));

        pointer.Play(pointer.Drag(1, front, Local(side, 0.12f, 0)));
        tables.Settle(device => tables.On(device, table => table.TileC(front)!.GameObject.Tag), "the discard's tag");
        Assert.Equal(TableSide.GetTag(side) + "Cemetery", tables.On(0, table => table.TileC(front)!.GameObject.Tag));
        tables.Sim.Logs.AssertNoErrors();
    }

    static Vector3 Local(int side, float depth, float lateral) => LocalFrame.Point(side, depth, lateral, 0);
}
