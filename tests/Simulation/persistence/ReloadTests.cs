/*
 * Checks that a reload puts back the table as it was last saved, whichever device asks for it and
 * however the asking is done. The tests share one path: play some moves, wait for the devices to
 * agree and for the periodic copy to be taken, dump the table as text, reload, wait for new tile
 * objects, then compare dumps. The wait before the dump matters, because a reload works from the
 * saved copy and not from the table on screen. Other tests cover two reloads at once, a restart
 * from the stored profile, a new game in between, and reloads that are refused.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Ui;
using MahjongTable.Simulation.Bot;
using MahjongTable.Simulation.Harness;
using MahjongTable.Simulation.Tiles;
using static MahjongTable.Simulation.Ui.TableMenus;

namespace MahjongTable.Simulation.Persistence;

/// <summary>A Reload pressed in mid-hand, and a table restored from the store of an app that ended without its exit.</summary>
public class ReloadTests
{
    const int MOVES = 6;

    /// <summary>
    /// Each row reloads from a different device, so all four seats are tried, with latencies from
    /// 20 to 150 ms and jitter from 0 to 100 ms.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0, 3)]
    [InlineData(1, 60, 40, 5)]
    [InlineData(2, 120, 100, 8)]
    [InlineData(3, 150, 20, 11)]
    public void A_reload_pressed_on_any_device_in_mid_hand_leaves_every_device_with_the_snapshot_it_had(int reloading, int latencyMs, int jitterMs, int seed)
    {
        var bots = new BotTable(4, seed, latencyMs, jitterMs);
        bots.StartBots(seed, MOVES);
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same snapshot on every device");
        // The periodic copy catches up with the tiles that came to rest.
        bots.Sim.Seconds(2);
        var before = bots.Dump(0);
        // The saved copy on the device about to reload must already match the table. If it lagged
        // behind, the comparison after the reload would fail for a reason that has nothing to do
        // with reloading.
        Assert.Equal(before, bots.Tables.On(reloading, _ => TableDump.Write(ReloadManager.One.Saved)));

        // The old tile controllers are kept per device so that the wait below can tell re-created
        // tiles from them. A complete wall alone proves nothing, since the wall can be complete
        // before the reload has even begun.
        var oldTiles = Enumerable.Range(0, 4).Select(device => bots.Tables.On(device, table => table.TileControllers.ToHashSet())).ToList();
        // The player presses the Reload key.
        bots.Sim[reloading].Run(() => TableReloader.Begin(null));
        // The key is down for exactly one frame and then released, so the reloader sees a single
        // press.
        bots.Sim[reloading].Input.SetKey(TableReloader.RELOAD_KEY, true);
        bots.Sim.Frame();
        bots.Sim[reloading].Input.SetKey(TableReloader.RELOAD_KEY, false);
        bots.Sim.Until(() => Enumerable.Range(0, 4).All(device => bots.Tables.On(device, table =>
            table.IsWallComplete && !table.TileControllers.Any(oldTiles[device].Contains))), TileTables.MAX_FRAMES, "the re-created tiles on every device");
        bots.Tables.Settle(bots.Dump, "the reloaded snapshot on every device");
        // Agreement between devices would also hold if all of them had rebuilt the same wrong
        // table, so each one is compared with the dump taken before the reload.
        for (var device = 0; device < 4; device++) Assert.Equal(before, bots.Dump(device));

        // The reloaded table plays on.
        bots.StartBots(seed + 1, 2);
        bots.PlayOut(2);
        bots.Tables.Settle(bots.Dump, "the same snapshot after more moves");
        // A table that no longer took any moves would settle too. The changed dump shows that the
        // bots really played on.
        Assert.NotEqual(before, bots.Dump(0));
    }

    [Fact]
    public void A_reload_brings_back_the_dora_indicator_its_shifted_stacks_and_the_kong_box()
    {
        var bots = new BotTable(4, seed: 7, latencyMs: 40, jitterMs: 20);
        // A few moves make the game one worth keeping, so the periodic copy is taken.
        bots.StartBots(7, 2);
        bots.PlayOut(2);
        bots.Tables.Settle(bots.Dump, "the same snapshot after the first moves");
        var (indicator, boxing) = bots.Tables.On(0, table =>
        {
            // The wall index is rounded down to the even one of its pair, and the two tiles are
            // picked 7 and 13 places further on, wrapping at the end of the wall. With 144 tiles
            // and the back at 141, bottom is 140, so the places are 147 % 144 = 3 and 153 % 144 =
            // 9.
            var back = table.TileIdxToWallIdxPlease(table.wallBack);
            var bottom = back - back % 2;
            return (table.WallIdxToTileIdxPlease((bottom + 7) % Globals.numTiles), table.WallIdxToTileIdxPlease((bottom + 13) % Globals.numTiles));
        });
        // The strings are not read; they only label the two passes. The same click is made twice,
        // a simulated second apart, to take the indicator through both of its steps.
        foreach (var _ in new[] { "shift", "turn" })
        {
            bots.Tables.On(0, table => table.TileC(indicator)!.ClickForDora());
            bots.Sim.Seconds(1);
        }
        bots.Tables.On(0, table =>
        {
            foreach (var tile in table.getAttachedTileCsForKongBoxing(boxing).Append(table.TileC(boxing)!)) table.setKongBoxed(tile.Idx, true);
        });
        bots.Tables.Settle(bots.Dump, "the same snapshot on every device");
        // Two seconds give the periodic copy time to take in the indicator and the kong box. A
        // reload from an older copy would bring the table back without them.
        bots.Sim.Seconds(2);
        var before = bots.Dump(0);
        // Positions are stored by tile index because the controllers themselves are replaced in
        // the reload, and the index is what links an old wall tile to its new one.
        var placed = bots.Tables.On(0, table => table.TileControllers.Where(tile => tile.GameObject.Tag == GameController.WALL_TAG)
            .ToDictionary(tile => tile.Idx, tile => tile.PlacedPosition));
        // Both checks guard the setup: with no boxed tile or no shifted stack, the comparisons
        // below could pass without testing what this test is about.
        Assert.NotEmpty(bots.Tables.On(0, table => table.KongBoxed));
        Assert.NotEmpty(bots.Tables.On(0, table => table.ExtraShifts.SelectMany(shifts => shifts.Shifts)));

        var oldTiles = Enumerable.Range(0, 4).Select(device => bots.Tables.On(device, table => table.TileControllers.ToHashSet())).ToList();
        bots.Sim[2].Run(() => ReloadManager.One.Reload());
        bots.Sim.Until(() => Enumerable.Range(0, 4).All(device => bots.Tables.On(device, table =>
            table.IsWallComplete && !table.TileControllers.Any(oldTiles[device].Contains))), TileTables.MAX_FRAMES, "the re-created tiles on every device");
        bots.Tables.Settle(bots.Dump, "the reloaded snapshot on every device");

        // The dump was taken on device 0 and the reload asked on device 2, so the result is read
        // on devices 3 and 1, which only received it. Positions may differ by less than the game's
        // own precision.
        Assert.Equal(before, bots.Dump(3));
        foreach (var (tileIdx, position) in placed)
            Assert.True(System.Numerics.Vector3.Distance(position, bots.Tables.On(1, table => table.TileC(tileIdx)!.PlacedPosition)) < GameController.precision,
                $"wall tile {tileIdx} back at {position}");
        bots.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Two_reloads_pressed_at_once_rebuild_one_table_on_every_device()
    {
        var bots = new BotTable(4, seed: 13, latencyMs: 80, jitterMs: 60);
        bots.StartBots(13, MOVES);
        bots.PlayOut(MOVES);
        bots.Tables.Settle(bots.Dump, "the same snapshot on every device");
        bots.Sim.Seconds(2);
        var before = bots.Dump(0);
        var oldTiles = Enumerable.Range(0, 4).Select(device => bots.Tables.On(device, table => table.TileControllers.ToHashSet())).ToList();

        // No frame runs between the two calls, so neither device can have heard of the other's
        // reload when it starts its own.
        bots.Sim[1].Run(() => ReloadManager.One.Reload());
        bots.Sim[3].Run(() => ReloadManager.One.Reload());
        bots.Sim.Until(() => Enumerable.Range(0, 4).All(device => bots.Tables.On(device, table =>
            table.IsWallComplete && !table.TileControllers.Any(oldTiles[device].Contains))), TileTables.MAX_FRAMES, "the re-created tiles on every device");
        bots.Tables.Settle(bots.Dump, "one reloaded table on every device");

        Assert.Equal(before, bots.Dump(0));
        // The count covers the logs of all devices: of the two reloads exactly one gives way, and
        // it says so once.
        Assert.Equal(1, bots.Sim.Logs.Count(Engine.LogLevel.Warning, "theirs stands"));
        // Single throws if the wall tiles on one device have more than one owner, and the outer
        // Distinct then has to leave one owner for all four devices. A wall mixed from both
        // rebuilds would fail one of the two.
        var owners = Enumerable.Range(0, 4).Select(device => bots.Tables.On(device, table =>
            table.TileControllers.Where(tile => tile.GameObject.Tag == GameController.WALL_TAG).Select(tile => tile.OwnerActor).Distinct().Single())).Distinct();
        Assert.Single(owners);
    }

    [Fact]
    public void An_app_that_ended_in_mid_hand_without_its_exit_restores_the_table_from_its_store_when_it_opens_a_table_again()
    {
        var folder = Directory.CreateTempSubdirectory("mahjong-store-");
        try
        {
            var store = Path.Combine(folder.FullName, "profile.json");
            // Both runs are given the same preferences file, which is the only thing that passes
            // from the first to the second. The seeds differ so that the second run does not
            // produce the first one's table by itself.
            var first = new TableSimulation(1, seed: 4, preferencesPath: _ => store);
            var before = PlayAFewDiscards(first);

            // The app ended without its exit; a later run with the same profile opens a new table.
            var second = new TableSimulation(1, seed: 9, preferencesPath: _ => store);
            // This must hold before the reload, or the equality at the end would not show that the
            // store had been read.
            Assert.NotEqual(before, Dump(second));
            second.Sim[0].Run(() => ReloadManager.One.Reload());
            second.Sim.Until(() => second.On(0, controller => controller.IsWallComplete && controller.TileControllers.All(t => t.GameObject.Tag.Length > 0)),
                TableSimulation.MAX_FRAMES, "the restored tiles");
            second.Sim.Seconds(1);
            Assert.Equal(before, Dump(second));
        }
        finally
        {
            // The temporary folder goes even when an assertion fails.
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void After_a_new_game_and_a_deal_through_the_menus_a_reload_brings_back_the_new_hand_and_its_turn_never_the_old_one()
    {
        var bots = new BotTable(4, seed: 21, latencyMs: 50, jitterMs: 30);
        bots.StartBots(21, MOVES);
        bots.PlayOut(MOVES);
        bots.Sim.Seconds(2);
        var oldHand = bots.Dump(0);
        var sim = bots.Sim;

        // The new game, the deal and the reload are asked for by devices 1, 0 and 3, so the device
        // that reloads learned of the new hand only over the network.
        Click(sim, sim[1], v => v.GameMenuBtn);
        Click(sim, sim[1], v => v.NewGameBtn);
        ClickAnswer(sim, sim[1], yes: true);
        bots.Tables.Settle(bots.Dump, "the new wall on every device");
        Click(sim, sim[0], v => v.GameMenuBtn);
        Click(sim, sim[0], v => v.DealTilesBtn);
        // A full deal is 53 tiles: three hands of 13 and one of 14 for the player who begins, 3 *
        // 13 + 14 = 53.
        sim.Until(() => Enumerable.Range(0, 4).All(device => bots.Tables.On(device, t => Enumerable.Range(0, 4).Sum(t.GetNumHandTilesInfo)) == 53),
            TileTables.MAX_FRAMES, "the new hands on every device");
        bots.Tables.Settle(bots.Dump, "the dealt table on every device");
        // The reload below must find a copy of the new hand, so the periodic copy is given time to
        // replace the old one.
        sim.Seconds(2);
        var newHand = bots.Dump(0);
        var turn = bots.Tables.On(0, t => t.LastTurnSide);

        Click(sim, sim[3], v => v.GameMenuBtn);
        Click(sim, sim[3], v => v.ReloadBtn);
        // RebuildingActor is 0 while nobody is rebuilding, so the wait ends once the rebuild is
        // over and the wall is whole.
        sim.Until(() => sim[3].Run(() => ReloadManager.One.RebuildingActor == 0 && GameController.one.IsWallComplete), TileTables.MAX_FRAMES, "the reload");
        bots.Tables.Settle(bots.Dump, "the reloaded table on every device");
        // Device 2 pressed nothing in this test, so its dump shows what reached it from the
        // others.
        Assert.Equal(newHand, bots.Dump(2));
        Assert.NotEqual(oldHand, bots.Dump(2));
        Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(turn, bots.Tables.On(device, t => t.LastTurnSide)));
        Assert.Equal(0, sim.Logs.Count(LogLevel.Warning, "a second tile"));
        sim.Logs.AssertNoErrors();
    }

    /// <summary>
    /// The state the device is in when Reload is pressed; each value picks one setup in the test
    /// below, and NothingYet needs none.
    /// </summary>
    public enum Saved { NothingYet, NewGameNotYetSaved, MoreTilesThanTheSet, WhileTheConnectionIsLost }

    [Theory]
    [InlineData(Saved.WhileTheConnectionIsLost, TableReloader.NOT_WHILE_AWAY)]
    [InlineData(Saved.NothingYet, ReloadManager.NOTHING_TO_RELOAD)]
    [InlineData(Saved.NewGameNotYetSaved, ReloadManager.NOTHING_TO_RELOAD)]
    [InlineData(Saved.MoreTilesThanTheSet, "The saved table has 160 tiles, this set 144: choose its tiles in Settings, open a table and Reload")]
    public void A_reload_that_cannot_be_taken_says_why_on_the_table_screen_and_the_table_stays(Saved saved, string line)
    {
        var table = new TableSimulation(2);
        var device = table.Sim[1];
        if (saved == Saved.NewGameNotYetSaved)
        {
            // The old hand is dealt and given 3 s first, so that there is something of it that a
            // wrong reload could bring back.
            table.On(0, t => t.autoDealTiles());
            table.Sim.Seconds(3);
            // The other player's new game has reached this device; its wall is still on its way.
            table.On(0, t => t.newGame());
            // The wait stops in the first frame in which the new game is counted on device 1,
            // which leaves the reload to be pressed before the new wall has arrived.
            table.Sim.Until(() => table.On(1, t => t.NewGames) == 1, TableSimulation.MAX_FRAMES, "the new game");
        }
        if (saved == Saved.WhileTheConnectionIsLost)
        {
            table.On(0, t => t.autoDealTiles());
            table.Sim.Seconds(3);
            table.Room.DropConnection(1);
            table.Sim.Until(() => device.Run(() => ReconnectHandler.One!.IsWaitingToReconnect), TableSimulation.MAX_FRAMES, "the attempt to begin");
        }
        if (saved == Saved.MoreTilesThanTheSet)
            device.Run(() =>
            {
                // A store written by a game with a larger set of tiles.
                var store = Device.Current.Preferences;
                // The 160 written here is the number the expected line reports against this set's
                // 144.
                store.SetInt("TC", 160);
                for (var tileIdx = 0; tileIdx < 160; tileIdx++) store.SetString($"T{tileIdx}n", "Mahjong11");
                store.SetInt("NC", 1);
                store.SetString("N0", "Player B");
            });
        // The table is recorded after the setup and just before the clicks, so any difference
        // found later comes from the refused reload.
        var before = table.On(1, TableDump.Write);
        var oldTiles = table.On(1, t => t.TileControllers.ToHashSet());

        Click(table.Sim, device, v => v.GameMenuBtn);
        Click(table.Sim, device, v => v.ReloadBtn);
        // Away, the reconnection line soon says "Trying to reconnect..." again; the refusal is said once all the same.
        if (saved != Saved.WhileTheConnectionIsLost) Assert.Equal(line, device.Run(() => ButtonHandler.one!.View.PlayerInfo3.Text));
        Assert.Equal(1, table.Sim.Logs.Count(LogLevel.Info, line));
        table.Sim.Seconds(2);
        // Two seconds on, still nobody is rebuilding: the refusal did not merely put the reload
        // off.
        Assert.Equal(0, device.Run(() => ReloadManager.One.RebuildingActor));
        // The table stays: the new game's wall comes in whole, none of the old hand's tiles is back.
        if (saved == Saved.NewGameNotYetSaved)
            Assert.True(table.On(1, t => t.IsWallComplete && t.AreAllTilesInWall && !t.TileControllers.Any(oldTiles.Contains)));
        else
            Assert.Equal(before, table.On(1, TableDump.Write));
    }

    /// <summary>Deals, discards three tiles and waits for the periodic copy, which also goes to the store; the table's dump.</summary>
    static string PlayAFewDiscards(TableSimulation table)
    {
        table.On(0, controller => controller.autoDealTiles());
        // The hand on side 0 is complete at 14 tiles, the 13 of a normal hand and the extra one of
        // the player who begins.
        table.Sim.Until(() => table.On(0, controller => controller.GetNumHandTilesInfo(0)) == 14, TableSimulation.MAX_FRAMES, "the dealt hand");
        table.Sim.Seconds(1);
        table.On(0, controller =>
        {
            var side = TableSide.LocalSide;
            // ToList fixes the three tiles before the loop starts. The loop changes their tags,
            // and the filter, which asks whether a tile is in the local hand, would otherwise run
            // in between.
            foreach (var tile in controller.TileControllers.Where(t => t.IsInLocalHand).Take(3).ToList())
            {
                tile.removeTagPlease(side);
                // The tile is tagged as a discard at its own present position, so it changes its
                // zone without a drag.
                tile.addTagPlease(TableSide.LocalTag + GameController.CEMETERY_SUFFIX, tile.Transform.Position, tile.Idx, side);
            }
            ReloadManager.One.IsUp = true;
        });
        table.Sim.Seconds(2);
        return Dump(table);
    }

    static string Dump(TableSimulation table) => table.On(0, TableDump.Write);
}
