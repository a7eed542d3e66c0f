using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Scenes;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Bot;

public class TableDealerTests
{
    [Fact]
    public void Asked_to_deal_at_a_shared_table_only_the_master_deals_once_every_player_is_seated()
    {
        var tables = new TileTables(3);
        tables.Sim[1].Run(() => TableDealer.Begin(dealWhenSeated: true));
        tables.Sim.Seconds(1);
        Assert.Equal(0, HandTiles(tables, 1));

        tables.Sim[0].Run(() => TableDealer.Begin(dealWhenSeated: true));
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => HandTiles(tables, device) == 3 * 13 + 1),
            TileTables.MAX_FRAMES, "the dealt hands on every device");
        tables.Sim.Seconds(1);
        Assert.Equal(144 - 40, tables.On(2, table => table.NumWallTilesInfo));
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void The_deal_key_deals_from_any_device()
    {
        var tables = new TileTables(2);
        tables.Sim[1].Run(() => TableDealer.Begin(dealWhenSeated: false));
        tables.Sim.Seconds(1);
        Assert.Equal(0, HandTiles(tables, 0));

        tables.Sim[1].Input.SetKey(TableDealer.DEAL_KEY, true);
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => HandTiles(tables, device) == 2 * 13 + 1),
            TileTables.MAX_FRAMES, "the dealt hands on every device");
        tables.Sim.Logs.AssertNoErrors();
    }

    static int HandTiles(TileTables tables, int device) => tables.On(device, table => Enumerable.Range(0, 4).Sum(table.GetNumHandTilesInfo));
}
