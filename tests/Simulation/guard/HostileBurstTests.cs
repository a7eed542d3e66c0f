using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Bot;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Simulation.Bot;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Guard;

/// <summary>
/// A modified app at one seat sends a burst of the table's messages with extreme arguments, within the
/// room's message rate, while the other three play: reloads, restored pieces, seat orders, suit orders,
/// counts, indexes, timestamps and scores off every scale. No count, index or score on an honest device
/// leaves what the table can hold, every honest connection stays up, and the honest devices agree.
/// </summary>
public class HostileBurstTests
{
    const int HOSTILE = 2;
    const int MESSAGES_PER_FRAME = 10;
    const double BURST_SECONDS = 4;
    static readonly int[] Honest = [0, 1, 3];

    [Theory]
    [InlineData(91, 40, 30)]
    [InlineData(92, 120, 100)]
    public void A_burst_while_the_others_play_changes_no_count_beyond_the_table_and_cuts_no_honest_player(int seed, int latencyMs, int jitterMs)
    {
        var bots = new BotTable(4, seed, latencyMs, jitterMs);
        var cuts = WatchDisconnections(bots.Tables);
        var players = Honest.Select(device => bots.Sim[device].Run(() =>
            ScriptedPlayer.Begin(new ScriptedPlayerOptions(seed * 10 + device, 12), bots.Sim[device].Input))).ToList();
        var hostile = new HostileSeat(bots.Tables, HOSTILE);
        var random = new Random(seed);

        for (var frame = 0; frame < BURST_SECONDS / Harness.Simulation.FRAME_SECONDS; frame++)
        {
            for (var k = 0; k < MESSAGES_PER_FRAME; k++) SendOne(bots.Tables, hostile, random);
            bots.Sim.Frame();
        }
        bots.Sim.Until(() => players.All(player => player.IsDone), 90 * 14, "the honest players' moves");
        bots.Sim.Seconds(2);

        Assert.Empty(cuts);
        bots.Tables.Settle(device => Honest.Contains(device) ? bots.Dump(device) : bots.Dump(Honest[0]), "the same dump on every honest device");
        foreach (var device in Honest) AssertWithinTheTable(bots.Tables, device);
        SeededGamesTests.AssertCountsMatchTags(bots.Dump(0));
        SeededGamesTests.AssertScoresAddUp(bots.Dump(0), bots.Tables.On(0, _ => Globals.initialScore));
        bots.Sim.Logs.AssertNoErrors();
    }

    /// <summary>
    /// The modified app reloads the table, as any player may, and sends the reload's pieces off every
    /// scale: each is read within what the table holds or refused, alike everywhere.
    /// </summary>
    [Fact]
    public void A_reload_with_pieces_off_every_scale_leaves_the_honest_tables_within_bounds_and_alike()
    {
        var tables = new TileTables(4, latencyMs: 80, jitterMs: 60, seed: 93);
        PlayState.Deal(tables);
        var cuts = WatchDisconnections(tables);
        var hostile = new HostileSeat(tables, HOSTILE);
        var reloads = tables.On(0, _ => 0);
        hostile.Call(GameScene.CONTROLLER_VIEW_ID, "ResetOnReloadPlease", reloads);
        tables.Sim.Seconds(0.5);

        var huge = string.Join(",", Enumerable.Repeat(int.MaxValue, 40)) + ";" + string.Join(",", Enumerable.Repeat(1, 20));
        var negative = string.Join(",", Enumerable.Repeat(-7, 40)) + ";";
        hostile.Call(ScoreManager.VIEW_ID, "RestoreScoreDataPlease", huge);
        hostile.Call(AccessoryObjects.ROUND_INDICATOR_VIEW_ID, "RestoreRoundDataPlease", huge);
        hostile.Call(AccessoryObjects.FIRST_REPEAT_COUNTER_VIEW_ID, "RestoreRepeatDataPlease", huge);
        hostile.CallOthers(Settings.VIEW_ID, "RestoreSettingsDataPlease", "", huge, "hostile");
        hostile.CallOnTable("ReorderTableSides", "4,4,4,4", hostile.Actor);
        hostile.CallOnTable("RestoreGameDataPlease", negative);
        hostile.CallOnTable("RestoreGameDataPlease", huge);
        tables.Sim.Seconds(2);

        Assert.Empty(cuts);
        tables.Settle(device => Honest.Contains(device) ? tables.On(device, TableDump.Write) : tables.On(Honest[0], TableDump.Write),
            "the same dump on every honest device");
        foreach (var device in Honest) AssertWithinTheTable(tables, device);
        // The second game data came after the first in the same reload: only the first was read.
        Assert.True(tables.Sim.Logs.Count(LogLevel.Warning, "the reload's Table came already") >= Honest.Length);
        tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>One message of the burst, its kind and arguments drawn from the seeded source.</summary>
    static void SendOne(TileTables tables, HostileSeat hostile, Random random)
    {
        var side = hostile.Side;
        var tile = random.Next(-2, 150);
        var view = tables.On(hostile.Device, table => table.TileC(Math.Clamp(tile, 0, 143))?.ViewId ?? 1);
        var extreme = new[] { int.MinValue, -7, -1, 0, 143, 144, 9_999_999, int.MaxValue }[random.Next(8)];
        var ints = string.Join(",", Enumerable.Range(0, random.Next(1, 40)).Select(_ => new[] { int.MinValue, -7, -1, 0, 5, 144, int.MaxValue }[random.Next(7)]));
        var record = ints + ";" + string.Join(",", Enumerable.Range(0, random.Next(0, 12)).Select(_ => random.Next(2)));
        switch (random.Next(22))
        {
            // A reload that names the reloads the table has taken is one any player may ask for; the others are not.
            case 0: hostile.Call(GameScene.CONTROLLER_VIEW_ID, "ResetOnReloadPlease", extreme == 0 ? 1 : extreme); break;
            case 1: hostile.CallOnTable("RestoreGameDataPlease", record); break;
            case 2: hostile.CallOnTable("ReorderTableSides", string.Join(",", Enumerable.Range(0, 4).Select(_ => random.Next(-1, 6))), hostile.Actor); break;
            case 3: hostile.CallOnTable("RedefineSuitSortOrderPlease", new[] { extreme, random.Next(-3, 9), 5, extreme }); break;
            case 4: hostile.CallOnTable("resetTileTracking"); break;
            case 5: hostile.CallOnTable("ApplyWallSettingsPlease", record); break;
            case 6: hostile.Call(ScoreManager.VIEW_ID, "RestoreScoreDataPlease", record); break;
            case 7: hostile.Call(ScoreManager.VIEW_ID, "SetAsidePlease", side, extreme); break;
            case 8: hostile.Call(ScoreManager.VIEW_ID, "MakePaymentPlease", random.Next(2) == 0, side, random.Next(-2, 5)); break;
            case 9: hostile.Call(AccessoryObjects.FIRST_REPEAT_COUNTER_VIEW_ID + side, "UpdateCountPlease", false); break;
            case 10: hostile.Call(AccessoryObjects.FIRST_REPEAT_COUNTER_VIEW_ID, "RestoreRepeatDataPlease", record); break;
            case 11: hostile.Call(AccessoryObjects.ROUND_INDICATOR_VIEW_ID, "SetCurrentRound", extreme); break;
            case 12: hostile.Call(AccessoryObjects.ROUND_INDICATOR_VIEW_ID, "RestoreRoundDataPlease", record); break;
            case 13: hostile.CallOthers(Settings.VIEW_ID, "RestoreSettingsDataPlease", "", record, "hostile"); break;
            case 14: hostile.Call(view, "removeTagMsg"); break;
            case 15: hostile.Call(view, "addTagMsg", GameController.WALL_TAG, new Vector3(0, 0.0062f, -0.23f), extreme, side); break;
            case 16: hostile.Call(view, "updateTagMsg", hostile.Tag("Hand"), new Vector3(0.1f, 0.02f, 0.3f), extreme, side); break;
            case 17: hostile.Call(view, "FixPlayerTileSpacingPlease", side, extreme, Enumerable.Range(0, random.Next(0, 144)).Select(_ => extreme).ToArray()); break;
            case 18: hostile.Call(view, "ReserveTile", tile, side, extreme); break;
            case 19: hostile.CallOnTable("autoDealTilesPlease", extreme, extreme, side); break;
            case 20: hostile.CallOnTable("setKongBoxedPlease", tile, random.Next(2) == 0); break;
            default: hostile.Call(view, "fixPlayerCemeterySpacingPlease", extreme, tile); break;
        }
    }

    /// <summary>Every count, index and score the device holds lies within what its table can hold.</summary>
    static void AssertWithinTheTable(TileTables tables, int device) => tables.On(device, table =>
    {
        var numTiles = Globals.numTiles;
        Assert.InRange(numTiles, 1, 180);
        Assert.InRange(table.NumWallTilesInfo, 0, numTiles);
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            Assert.InRange(table.GetNumHandTilesInfo(side), 0, numTiles);
            var ranks = new[] { table.GetSortOrderDots(side), table.GetSortOrderBamboos(side), table.GetSortOrderCharacters(side) };
            Assert.Equal([0, 1, 2], ranks.Order());
            Assert.InRange(RepeatCounter.Of(side)!.RepeatCount, 0, RepeatCounter.MAX_COUNT);
            var record = ScoreManager.One.Book[side];
            var most = (long)ScoreUnits.MAX_SCORE_POINTS * ScoreManager.One.Multiplier;
            foreach (var units in new long[] { record.ScoreZeroBasedValue, record.ScoreAsideValue, record.ScoreBetValue })
                Assert.InRange(units, -most, most);
        }
        foreach (var index in new[] { table.wallFront, table.wallBack, table.WallShiftedIdx })
            Assert.InRange(index, -1, numTiles - 1);
        Assert.InRange(RoundIndicator.One!.CurrentRound, 0, 3);
        foreach (var honest in Honest)
            Assert.True(TableSide.One.GetSideOfActor(tables.Sim[honest].Run(() => TableNetwork.Current.LocalActor)) >= 0, "every honest player keeps a seat");
        return 0;
    });

    /// <summary>The causes of every honest device's lost connections, as they happen.</summary>
    static List<string> WatchDisconnections(TileTables tables)
    {
        var cuts = new List<string>();
        foreach (var device in Honest)
            tables.Sim[device].Run(() => TableNetwork.Current.Disconnected += cause => cuts.Add($"device {device}: {cause}"));
        return cuts;
    }
}
