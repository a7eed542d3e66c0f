/*
 * Runs tile reservation and hand-tile creation over simulated devices joined by a delayed network.
 * One test lets two players reserve the same tile at once and checks that the devices settle on
 * one holder, then that the holder's release reaches them. The other creates a tile with a hand
 * tag and compares its layer and shadow on the hand's own device and on the other one.
 */
using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class ReservationTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Two_players_grabbing_one_tile_in_the_same_frame_agree_who_holds_it(int seed)
    {
        var tables = new TileTables(4, latencyMs: 40, jitterMs: 30, seed: seed);
        const int TILE = 71;
        // No simulated time passes between the two calls, so neither device can have heard of the
        // other's claim.
        tables.On(1, table => table.TileC(TILE)!.Reserve());
        tables.On(3, table => table.TileC(TILE)!.Reserve());
        tables.Sim.Seconds(0.5);

        // The holder is a side rather than a device index, hence the SideOf comparisons below.
        var holders = Enumerable.Range(0, tables.Count).Select(device => tables.Sim[device].Run(() => TileReservation.One.HolderOf(TILE))).ToList();
        Assert.Single(holders.Distinct());
        Assert.Contains(holders[0], new[] { tables.SideOf(1), tables.SideOf(3) });

        var winner = holders[0] == tables.SideOf(1) ? 1 : 3;
        tables.On(winner, table => table.TileC(TILE)!.Release());
        tables.Sim.Seconds(0.5);
        Assert.All(Enumerable.Range(0, tables.Count), device => Assert.False(tables.Sim[device].Run(() => TileReservation.One.ReservedForSomebody(TILE))));
    }

    [Fact]
    public void A_tile_made_for_a_hand_hides_behind_its_shadow_only_on_that_hand_s_device()
    {
        var tables = new TileTables(2);
        var side = tables.SideOf(1);
        // As in a reload: the table forgets its tiles, then the tile comes back from its record.
        tables.On(1, table => table.ResetOnReload());
        // The new tile reuses index 0, and a table refuses a second tile with an index it still
        // holds.
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => tables.On(device, table => table.TileC(0) == null)),
            TileTables.MAX_FRAMES, "the tiles forgotten everywhere");
        // Only the view id leaves the lambda, because each device has its own object for the tile
        // and must look it up by that id.
        var view = tables.Sim[1].Run(() =>
            TableNetwork.Current.Instantiate("Mahjong33", new Vector3(0.1f, 0.015f, 0.32f), Quaternion.Identity,
                0, "Mahjong33", 1.1f, TableSide.GetTag(side) + GameController.HAND_SUFFIX, true, null)
                .GetBehaviour<TileController>()!.ViewId);
        tables.Sim.Until(() => tables.Sim[0].Run(() => TableNetwork.Current.Find(view) != null), TileTables.MAX_FRAMES, "the tile on the other device");

        var mine = tables.Sim[1].Run(() => (TileController)TableNetwork.Current.Find(view)!);
        var theirs = tables.Sim[0].Run(() => (TileController)TableNetwork.Current.Find(view)!);
        Assert.Equal(Globals.HIDDEN_TILES_LAYER, mine.GameObject.Layer);
        Assert.NotNull(mine.ShadowTile);
        Assert.Equal(Globals.ALL_TILES_LAYER, mine.ShadowTile!.Layer);
        Assert.Equal(Globals.ALL_TILES_LAYER, theirs.GameObject.Layer);
        Assert.Null(theirs.ShadowTile);
        Assert.Equal(1.1f, theirs.Transform.LocalScale);
        Assert.Equal(TableSide.GetTag(side) + GameController.HAND_SUFFIX, theirs.GameObject.Tag);
    }
}
