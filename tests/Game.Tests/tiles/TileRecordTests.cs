/*
 * Checks that a tile's saved record is enough to bring it back on another table. Each test saves
 * records as strings on one TestTable, disposes it, and restores them on a second, so only the
 * strings and tags cross over. The first test reloads the sideways and joined flags alone; the
 * second also follows the two-way mapping between tiles and wall slots.
 */
using MahjongTable.Game;
using MahjongTable.Game.Tests.Table;
using MahjongTable.Game.Tiles;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Tiles;

public class TileRecordTests
{
    /// <summary>
    /// Writes the flags in the order RestoreTileDataFrom reads them: sideways, then joined.
    /// Swapping the two lines would swap the states.
    /// </summary>
    static ExtraData TileData(bool sideways, bool joined)
    {
        var data = new ExtraData();
        data.SaveBool(sideways);
        data.SaveBool(joined);
        return data;
    }

    /// <summary>
    /// Reads the record through the controller, by tile index, as text that outlives the table.
    /// </summary>
    static string RecordOf(TestTable table, int tileIdx)
    {
        var data = new ExtraData();
        table.Controller.SaveTileDataTo(data, tileIdx);
        return data.ToString();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_tiles_record_read_back_on_another_table_keeps_it_sideways_and_joined(bool sideways, bool joined)
    {
        string record;
        using (var table = new TestTable())
        {
            // Restoring hand-made data is how these tests put a tile into a chosen state before
            // saving it.
            table.CreateTile(17).RestoreTileDataFrom(TileData(sideways, joined));
            record = RecordOf(table, 17);
        }
        using (var table = new TestTable())
        {
            var tile = table.CreateTile(17);
            // The tile must exist before its record is reloaded, since the controller is given
            // only its index.
            table.Controller.ReloadTileDataFrom(ExtraData.FromString(record), 17);
            Assert.Equal((sideways, joined), (tile.IsSidewaysTile, tile.IsJoined));
        }
    }

    /// <summary>Three tiles of a game in progress, re-created from their records on a table whose tracking was reset.</summary>
    [Fact]
    public void Tiles_restored_from_their_records_take_their_slot_their_place_and_their_sideways_state()
    {
        var records = new Dictionary<int, (string Tag, string Record)>();
        using (var table = new TestTable())
        {
            for (var tileIdx = 0; tileIdx < 144; tileIdx++) table.CreateTile(tileIdx);
            // Tile 41 breaks the wall, 40 follows it, and 41 goes back on the wall at 40's slot.
            table.Draw(41);
            table.Draw(40);
            // Tile 41 now lies in a slot that differs from its own index, so a restore that
            // ignored the record and used the index would be caught.
            table.PutBack(41, table.Controller.wallIdxToPosition(40));
            table.Move(40, "Player1Hand", "Player1Exposed");
            table.Controller.TileC(40)!.RestoreTileDataFrom(TileData(sideways: true, joined: false));
            table.Draw(39, "Player2Hand");
            // The tag is kept beside the record because CreateTile takes the two separately.
            foreach (var (tileIdx, tag) in new[] { (41, "Wall"), (40, "Player1Exposed"), (39, "Player2Hand") })
                records[tileIdx] = (tag, RecordOf(table, tileIdx));
        }
        using (var table = new TestTable())
        {
            var restored = records.ToDictionary(r => r.Key, r => table.CreateTile(r.Key, r.Value.Tag, r.Value.Record, restore: true));

            // Both directions of the mapping are checked, as they could drift apart: tile 41 to
            // slot 40, and slot 40 to tile 41.
            Assert.Equal(40, table.Controller.TileIdxToWallIdxPlease(41));
            Assert.Equal(41, table.Controller.WallIdxToTileIdxPlease(40));
            Assert.False(restored[41].IsSidewaysTile);

            // -1 means the tile is not on the wall.
            Assert.Equal(-1, table.Controller.TileIdxToWallIdxPlease(40));
            Assert.True(restored[40].IsSidewaysTile);
            Assert.Equal("Player1Exposed", restored[40].GameObject.Tag);

            Assert.Equal(-1, table.Controller.TileIdxToWallIdxPlease(39));
            Assert.Equal("Player2Hand", restored[39].GameObject.Tag);
            Assert.False(restored[39].IsSidewaysTile);
            // Saving again must give the same text, so nothing in the record is lost or altered by
            // the restore.
            Assert.Equal(records[39].Record, RecordOf(table, 39));
        }
    }
}
