/*
 * Checks that the table dump and its digest agree between devices holding the same table, and that
 * the dump follows the tiles' recorded state. The first test inspects a freshly dealt dump as
 * JSON, then changes one device and compares digests. The second works on a single device: it
 * moves or turns tiles, records that with SaveTileData, and reads the outcome through Hand and
 * FaceDown, which write a new dump on every call.
 */
using System.Numerics;
using System.Text.Json;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Bot;

public class TableDumpTests
{
    [Fact]
    public void A_dealt_table_dumps_alike_on_every_device_and_a_change_on_one_shows_in_its_digest()
    {
        var bots = new BotTable(4, seed: 21, latencyMs: 60, jitterMs: 50);
        // Device 0's dump, taken next, can speak for the others only once all four agree.
        bots.Tables.Settle(bots.Dump, "the same dump on every device");
        var dump = bots.Dump(0);
        using (var json = JsonDocument.Parse(dump))
        {
            var root = json.RootElement.GetProperty("table");
            Assert.Equal(144, root.GetProperty("tiles").GetInt32());
            // The deal takes 14 + 3 * 13 = 53 tiles from the wall, leaving 91.
            Assert.Equal(144 - 53, root.GetProperty("wall").GetProperty("count").GetInt32());
            var sides = root.GetProperty("sides").EnumerateArray().ToList();
            Assert.Equal(new[] { 14, 13, 13, 13 }, sides.Select(side => side.GetProperty("hand").GetArrayLength()));
            Assert.Equal(sides.Select(side => side.GetProperty("handCount").GetInt32()), sides.Select(side => side.GetProperty("hand").GetArrayLength()));
            var states = root.GetProperty("tileStates").EnumerateArray().ToList();
            Assert.Equal(144, states.Count);
            foreach (var (side, number) in sides.Select((side, number) => (side, number)))
            {
                var hand = side.GetProperty("hand").EnumerateArray().Select(tile => tile.GetInt32()).ToList();
                // Hand entries are indexes into tileStates: an entry of 17 is looked up at
                // states[17], whose tag must name this side's hand.
                Assert.All(hand, tile => Assert.Equal(TableSide.GetTag(number) + GameController.HAND_SUFFIX, states[tile].GetProperty("tag").GetString()));
                // The hand is listed in the order of its tags, without gaps: 14 tiles carry the
                // orders 0 to 13.
                Assert.Equal(Enumerable.Range(0, hand.Count), hand.Select(tile => states[tile].GetProperty("order").GetInt32()));
            }
        }
        Assert.Matches("^[0-9a-f]{64}$", TableDump.Digest(dump));

        // One device alone sees a tile go to a discard pile: only its digest changes.
        bots.Tables.On(2, table =>
        {
            var side = TableSide.LocalSide;
            var tile = table.TileControllers.First(t => t.IsInLocalHand);
            // The hand tag goes before the discard tag is added, so that the tile is not in two
            // places. No frames are run between this and the digests, which leaves the change on
            // device 2 alone.
            tile.removeTagPlease(side);
            tile.addTagPlease(TableSide.LocalTag + GameController.CEMETERY_SUFFIX, tile.Transform.Position, 5, side);
        });
        Assert.Equal(TableDump.Digest(dump), TableDump.Digest(bots.Dump(1)));
        Assert.NotEqual(TableDump.Digest(dump), TableDump.Digest(bots.Dump(2)));
    }

    [Fact]
    public void The_dump_takes_a_row_s_order_from_the_recorded_places_along_the_side_and_faces_from_where_they_point()
    {
        var tables = new TileTables(1);
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => tables.On(0, table => table.GetNumHandTilesInfo(0)) == 14, TileTables.MAX_FRAMES, "the dealt hand");
        tables.Sim.Frames(2);
        var before = Hand(tables);

        // Two neighbours trade places: the row reads the other way round there. A trace of smoothing changes nothing.
        tables.On(0, table =>
        {
            // Only the positions are exchanged, no tag is touched, so a changed row in the dump
            // can come only from where the tiles lie.
            var a = table.TileC(before[3])!.Transform;
            var b = table.TileC(before[4])!.Transform;
            (a.Position, b.Position) = (b.Position, a.Position);
            table.TileC(before[7])!.Transform.Position += new Vector3(0.0002f, 0, 0);
            // The dump works from recorded places, so the moves count only once they are saved.
            foreach (var moved in new[] { before[3], before[4], before[7] }) table.TileC(moved)!.SaveTileData();
        });
        var after = Hand(tables);
        Assert.Equal(before[3], after[4]);
        Assert.Equal(before[4], after[3]);
        // Apart from the swapped pair the row is unchanged, which also shows that the nudged tile
        // at index 7 kept its place.
        Assert.Equal(before.Where((_, i) => i is not 3 and not 4), after.Where((_, i) => i is not 3 and not 4));

        // A face-up tile that a follower reports with a roll of 359.99 degrees still lies face up.
        var tile = before[0];
        // A half turn about x or z puts the face down, while the 90 degree heading plays no part.
        // A plain "roll above 90" test would take 359.99 for face down, though it is 0.01 degrees
        // short of a full turn.
        Assert.Equal([false, true, false, true], new[] { new Vector3(0, 90, 0), new Vector3(0, 90, 180), new Vector3(0, 90, 359.99f), new Vector3(180, 0, 0) }
            .Select(euler => FaceDown(tables, tile, euler)));
    }

    static List<int> Hand(TileTables tables)
    {
        using var json = JsonDocument.Parse(tables.On(0, TableDump.Write));
        // ToList copies the numbers out before the document is disposed; its elements cannot be
        // read afterwards.
        return json.RootElement.GetProperty("table").GetProperty("sides")[0].GetProperty("hand").EnumerateArray().Select(tile => tile.GetInt32()).ToList();
    }

    static bool FaceDown(TileTables tables, int tileIdx, Vector3 euler)
    {
        tables.On(0, table =>
        {
            // The angle must be set and saved before the dump is written, or faceDown would tell
            // of the previous pose.
            table.TileC(tileIdx)!.Transform.EulerAngles = euler;
            table.TileC(tileIdx)!.SaveTileData();
        });
        using var json = JsonDocument.Parse(tables.On(0, TableDump.Write));
        return json.RootElement.GetProperty("table").GetProperty("tileStates")[tileIdx].GetProperty("faceDown").GetBoolean();
    }
}
