/*
 * Checks that the state of a table survives being written to text records and read back on a
 * second table. The controller writes one record for the game as a whole and one for each tile,
 * and the second table restores the game record before the tile records. Discard piles are rebuilt
 * only as the tiles come back, so the game record has to remember which discard was the latest.
 * Further tests cover records that make no sense, the transaction counter of the current snapshot,
 * and the clearing of all tracking for a new game.
 */
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tests.Table;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Persistence;

public class GameDataTests
{
    static string GameDataText(GameController controller)
    {
        var data = new ExtraData();
        controller.SaveGameDataTo(data);
        return data.ToString();
    }

    [Fact]
    public void A_fresh_table_writes_its_defaults_in_the_fixed_order()
    {
        using var table = new TestTable();
        // The wall count is part of the record, as the 144 among the integers. The values have no
        // names in the text, so their order is the format: moving one would make existing records
        // read into the wrong places.
        table.Controller.NumWallTilesInfo = 144;
        Assert.Equal("-1,-1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,-1,0,0,0,0,144,0,0,0,0,-1,-1,-1;0,0,0,0,0,0,0,0", GameDataText(table.Controller));
    }

    [Fact]
    public void Game_data_read_back_on_another_device_gives_the_same_text_and_counter_texts()
    {
        string text;
        string infos;
        // The text and the counter texts are taken while the first table still lives. It is
        // disposed before the second is made, so what the second shows can come only from the
        // record.
        using (var table = new TestTable().WithWall())
        {
            TableSide.One.Reset(new[] { (1, "a"), (2, "b"), (3, "c"), (4, "d") });
            table.Controller.RedefineSuitSortOrderPlease(new[] { 5, 1, 3, 0 });
            table.Draw(41, "Player3Hand");
            table.Draw(40, "Player2Hand");
            table.Move(40, "Player2Hand", "Player2Cemetery", timestamp: 5, side: 2);
            table.Controller.RevealHandPlease(true, 1);
            table.Controller.TurnHandPlease(true, 3);
            text = GameDataText(table.Controller);
            infos = table.Controller.InfoWallText + "|" + table.Controller.InfoHandExtraText;
        }
        using var other = new TestTable();
        TableSide.One.Reset(new[] { (1, "a"), (2, "b"), (3, "c"), (4, "d") });
        other.Controller.RestoreGameDataPlease(text);
        // Restoring also places the game record in the current snapshot, which must match what the
        // controller would write at this point, before any tile is back.
        Assert.Equal(GameDataText(other.Controller), ReloadManager.One.Current.GameExtra.ToString());
        // The piles are rebuilt as the discarded tiles are re-created; until then the latest discard is only remembered.
        other.Controller.addTag(40, "Player2Cemetery", default, 5, 2);

        Assert.Equal(text, GameDataText(other.Controller));
        Assert.Equal(infos, other.Controller.InfoWallText + "|" + other.Controller.InfoHandExtraText);
        Assert.Equal((39, 43), (other.Controller.wallFront, other.Controller.wallBack));
        Assert.Equal(0, other.Controller.LastTurnSide);
        Assert.Equal(0, other.Controller.GetSortOrderDots(1));
        Assert.Equal(2, other.Controller.GetSortOrderBamboos(1));
    }

    /// <summary>
    /// These rows cover empty text, text without numbers, and numbers far out of range such as
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("1,2,3,x,;;;,")]
    [InlineData("-1,-1,9,0,0,0,0,0,0,0,0,0,0,0,0,-1,2147483647,0,0,0,144,0,0,0,0,-1,77,-5;1,1,1,1")]
    public void Game_data_from_another_device_that_makes_no_sense_reads_with_defaults(string text)
    {
        using var table = new TestTable();
        table.Controller.RestoreGameDataPlease(text);
        Assert.InRange(table.Controller.LastTurnSide, -1, 3);
        var written = GameDataText(table.Controller);
        // The input cannot be expected back, so the test asks for a stable result: what is written
        // after the first restore must restore to exactly the same text.
        table.Controller.RestoreGameDataPlease(written);
        Assert.Equal(written, GameDataText(table.Controller));
    }

    [Fact]
    public void A_tiles_record_holds_loose_boxed_its_slot_and_its_place_in_each_pile()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Move(41, "Player1Hand", "Player4Cemetery", timestamp: 3, side: 0);
        table.Draw(20);
        // Putting the tile back on the table does not return it to its wall slot: its record has
        // no slot and is marked loose.
        table.PutBack(20, new System.Numerics.Vector3(0, 0.0062f, 0));

        var discard = new ExtraData();
        table.Controller.SaveTileDataTo(discard, 41);
        var loose = new ExtraData();
        table.Controller.SaveTileDataTo(loose, 20);
        var inWall = new ExtraData();
        table.Controller.SaveTileDataTo(inWall, 90);

        // The integers are the wall slot and then the place in each of the four piles, with -1 for
        // none; the booleans are loose and boxed. Tile 41 is first in the fourth pile, so only the
        // last integer is 0, while tile 90 still lies in slot 90.
        Assert.Equal("-1,-1,-1,-1,0;0,0", discard.ToString());
        Assert.Equal("-1,-1,-1,-1,-1;1,0", loose.ToString());
        Assert.Equal("90,-1,-1,-1,-1;0,0", inWall.ToString());
    }

    [Fact]
    public void Tiles_reloaded_from_their_records_are_back_in_their_slots_and_piles_and_the_latest_discard_stays_latest()
    {
        var records = new Dictionary<int, string>();
        string game;
        using (var table = new TestTable().WithWall())
        {
            table.Draw(41);
            table.Draw(40, "Player2Hand");
            // Tile 41 is moved first but has the later timestamp, 900 against 100. The timestamp
            // and not the order of the moves makes it the latest discard, and that has to hold
            // after the reload too.
            table.Move(41, "Player1Hand", "Player1Cemetery", timestamp: 900, side: 0);
            table.Move(40, "Player2Hand", "Player2Cemetery", timestamp: 100, side: 2);
            foreach (var tile in new[] { 41, 40, 90 })
            {
                var data = new ExtraData();
                table.Controller.SaveTileDataTo(data, tile);
                records[tile] = data.ToString();
            }
            var gameData = new ExtraData();
            table.Controller.SaveGameDataTo(gameData);
            game = gameData.ToString();
        }
        using var other = new TestTable();
        other.Controller.RestoreGameDataPlease(game);
        foreach (var (tile, record) in records)
            other.Controller.ReloadTileDataFrom(ExtraData.FromString(record), tile);

        Assert.Equal(90, other.Controller.WallIdxToTileIdxPlease(90));
        Assert.Equal(-1, other.Controller.TileIdxToWallIdxPlease(41));
        Assert.True(other.Controller.Cemeteries[0].isLast(41));
        Assert.True(other.Controller.IsLastInAllCemeteries(41));
        Assert.Equal((39, 43), (other.Controller.wallFront, other.Controller.wallBack));
    }

    [Fact]
    public void A_tile_record_from_another_device_with_places_beyond_the_set_reads_as_none()
    {
        using var table = new TestTable();
        // Slot 5000 and the places 2000000000, -7 and x all read as none. The last place, 3, is
        // within range and is kept, although the pile has no tiles before it. The first boolean
        // marks the tile loose, and the third is ignored.
        table.Controller.ReloadTileDataFrom(ExtraData.FromString("5000,2000000000,-7,x,3;1,0,1"), 12);
        Assert.Equal(-1, table.Controller.TileIdxToWallIdxPlease(12));
        Assert.All(table.Controller.Cemeteries.Take(3), pile => Assert.Equal(0, pile.Count));
        Assert.Equal(3, table.Controller.Cemeteries[3].PositionOf(12));
        Assert.Contains(12, table.Controller.WallLoose);
    }

    [Fact]
    public void Every_update_of_the_snapshot_moves_the_transaction_on_by_two()
    {
        using var table = new TestTable();
        var current = ReloadManager.One.Current;
        var before = current.TheTransaction.Counter;
        current.AddTile(3, "Mahjong11");
        current.UpdateExtraData(3);
        current.RemoveTile(3);
        // Three updates at two steps each make 6. Adding, updating and removing a tile each count,
        // even though the snapshot ends up as empty as it began.
        Assert.Equal(before + 6, current.TheTransaction.Counter);
        Assert.False(current.TheTransaction.InProgress);
        Assert.Empty(current.Tiles);
    }

    [Fact]
    public void A_new_game_forgets_the_tracking_and_resets_the_counters()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Controller.destroyAllTiles(0);
        Assert.Equal((-1, -1), (table.Controller.wallFront, table.Controller.wallBack));
        Assert.Equal(-1, table.Controller.WallIdxToTileIdxPlease(5));
        // An index of -1 is answered with -1 as well, so callers may pass on the result of a
        // failed lookup.
        Assert.Equal(-1, table.Controller.WallIdxToTileIdxPlease(-1));
        Assert.Equal("wall 144", table.Controller.InfoWallText);
        Assert.Equal("hand 0", table.Controller.InfoHandText);
        Assert.False(ReloadManager.One.IsUp);
    }
}
