/*
 * Pins the order of discards within a pile and between piles. Push places a tile by timestamp and
 * side, PlaceAt puts it at a given index, and Pop removes it; Entries, PositionOf and Last then
 * show the outcome. The last test reaches the piles through tag changes on the controller instead
 * of calling them directly. Piles are made inside a TestTable, which enters the device scope and
 * is disposed at the end.
 */
using MahjongTable.Game;

namespace MahjongTable.Game.Tests.Table;

public class DiscardPileTests
{
    /// <summary>
    /// A gap below 10,000,000 compares as plain numbers, and the larger gaps here count as a wrap
    /// and reverse the order. So 0 is before 9,999,999, but 10,000,001 is before 0, and
    /// int.MaxValue - 5 is before int.MinValue + 5. At equal times the lower side is earlier, and
    /// an event is not earlier than itself.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 200, 0, true)]
    [InlineData(200, 0, 100, 0, false)]
    [InlineData(100, 1, 100, 3, true)]
    [InlineData(100, 3, 100, 1, false)]
    [InlineData(100, 2, 100, 2, false)]
    [InlineData(int.MaxValue - 5, 0, int.MinValue + 5, 0, true)]
    [InlineData(int.MinValue + 5, 0, int.MaxValue - 5, 0, false)]
    [InlineData(0, 0, 9_999_999, 0, true)]
    [InlineData(0, 0, 10_000_000, 0, false)]
    [InlineData(10_000_001, 0, 0, 0, true)]
    [InlineData(-5, 0, 5, 0, true)]
    public void Event_order_by_server_timestamp_across_the_wrap_with_the_side_as_tie_break(int tA, int sA, int tB, int sB, bool earlier)
    {
        Assert.Equal(earlier, Globals.IsEarlierTimestamp(tA, sA, tB, sB));
    }

    /// <summary>Discards as (tile, timestamp, side), pushed in arrival order.</summary>
    [Theory]
    [InlineData("1:100:0 2:200:0 3:300:0", "1 2 3")]
    [InlineData("3:300:0 1:100:0 2:200:0", "1 2 3")]
    [InlineData("7:500:3 8:500:1", "8 7")]
    [InlineData("8:500:1 7:500:3", "8 7")]
    [InlineData("5:2147483000:0 6:-2147483000:0", "5 6")]
    [InlineData("6:-2147483000:0 5:2147483000:0", "5 6")]
    [InlineData("1:100:0 1:50:0", "1")]
    public void A_pile_keeps_its_discards_in_event_order_whatever_order_they_arrive_in(string arrivals, string order)
    {
        using var table = new TestTable();
        var pile = new CemeteryControl();
        foreach (var arrival in arrivals.Split(' '))
        {
            var parts = arrival.Split(':').Select(int.Parse).ToArray();
            pile.Push(parts[0], parts[1], parts[2]);
        }
        // Arrivals 7:500:3 and 8:500:1 share a time, so side 1 puts tile 8 first either way round.
        // A tile pushed twice appears once.
        Assert.Equal(order, string.Join(" ", pile.Entries.Select(e => e._tileIdx)));
        Assert.All(pile.Entries.Select((e, i) => (e, i)), x => Assert.Equal(x.i, pile.PositionOf(x.e._tileIdx)));
    }

    [Fact]
    public void Taking_a_discard_out_closes_its_place_and_a_tile_not_in_the_pile_changes_nothing()
    {
        using var table = new TestTable();
        var pile = new CemeteryControl();
        pile.Push(4, 1, 0);
        pile.Push(5, 2, 0);
        pile.Push(6, 3, 0);
        // Tile 9 was never pushed, so this must leave the pile alone; the Pop of 5 then moves tile
        // 6 from index 2 to index 1.
        pile.Pop(9);
        pile.Pop(5);

        Assert.Equal(new[] { 4, 6 }, pile.Entries.Select(e => e._tileIdx));
        Assert.Equal(1, pile.PositionOf(6));
        Assert.Equal(-1, pile.PositionOf(5));
        Assert.True(pile.isLast(6));
        Assert.True(pile.CompareTileOrder(4, 6) < 0);
        // Tile 5 is no longer in the pile, and a missing tile sorts after one that is present.
        Assert.True(pile.CompareTileOrder(5, 6) > 0);
        pile.Pop(4);
        pile.Pop(6);
        // An empty pile reports -1 as its last tile, yet isLast(-1) must stay false, so that "no
        // tile" is not taken for a discard.
        Assert.Equal(-1, pile.Last);
        Assert.False(pile.isLast(-1));
    }

    /// <summary>
    /// The limit depends on the row setting: 26 entries still fit without six rows, but 20 is the
    /// most that fit with them.
    /// </summary>
    [Theory]
    [InlineData(26, false, false)]
    [InlineData(27, false, true)]
    [InlineData(20, true, false)]
    [InlineData(21, true, true)]
    public void A_pile_overflows_beyond_its_rows(int entries, bool sixRows, bool overflowing)
    {
        using var table = new TestTable();
        Globals.DiscardRows6 = sixRows;
        var pile = new CemeteryControl();
        for (var i = 0; i < entries; i++) pile.Push(i, i, 0);
        Assert.Equal(overflowing, pile.IsOverflowing);
    }

    [Fact]
    public void The_latest_discard_of_all_piles_wins_and_equal_times_go_to_the_higher_pile()
    {
        using var table = new TestTable();
        var piles = Enumerable.Range(0, 4).Select(_ => new CemeteryControl()).ToArray();
        Assert.Equal(-1, CemeteryControl.GetLastOfAllTileIdx(piles));
        piles[0].Push(10, 300, 0);
        piles[1].Push(11, 200, 1);
        Assert.Equal(10, CemeteryControl.GetLastOfAllTileIdx(piles));
        // Piles 0 and 3 now both end at time 300, and the tie goes to pile 3.
        piles[3].Push(13, 300, 3);
        Assert.Equal(13, CemeteryControl.GetLastOfAllTileIdx(piles));
        // This is nearly the smallest int, but its distance from 300 is so large that it counts as
        // a wrapped and therefore later time.
        piles[2].Push(12, int.MinValue + 1, 2);
        Assert.Equal(12, CemeteryControl.GetLastOfAllTileIdx(piles));
    }

    [Fact]
    public void A_tile_read_from_a_snapshot_keeps_its_place_with_placeholders_before_it()
    {
        using var table = new TestTable();
        var pile = new CemeteryControl();
        pile.PlaceAt(30, 2, 50, 0);
        Assert.Equal(new[] { -1, -1, 30 }, pile.Entries.Select(e => e._tileIdx));
        // Placing tile 31 at index 0 replaces the placeholder there instead of inserting before
        // it, so tile 30 keeps index 2.
        pile.PlaceAt(31, 0, 50, 0);
        Assert.Equal(new[] { 31, -1, 30 }, pile.Entries.Select(e => e._tileIdx));
        Assert.Equal(2, pile.PositionOf(30));
    }

    [Fact]
    public void Discards_through_the_tags_fill_the_side_of_the_tag()
    {
        using var table = new TestTable().WithWall();
        table.Move(41, "Wall", "Player3Hand", timestamp: 10, side: 1);
        table.Move(41, "Player3Hand", "Player3Cemetery", timestamp: 20, side: 1);
        table.Move(40, "Wall", "Player2Hand", timestamp: 30, side: 2);
        table.Move(40, "Player2Hand", "Player2Cemetery", timestamp: 40, side: 2);

        // The pile index is the side and not the number in the tag: Player3 is side 1 and Player2
        // is side 2. Tile 40 is last of all because its timestamp 40 is later than 20.
        Assert.True(table.Controller.Cemeteries[1].isLast(41));
        Assert.True(table.Controller.Cemeteries[2].isLast(40));
        Assert.True(table.Controller.IsLastInAllCemeteries(40));
        Assert.True(table.Controller.isAvailableAtCemetery(41));
        Assert.Equal(0, table.Controller.GetNumHandTilesInfo(1));

        // Claiming the tile into another player's exposed area must also take it out of the pile
        // it came from.
        table.Move(41, "Player3Cemetery", "Player2Exposed", timestamp: 50, side: 2);
        Assert.Equal(0, table.Controller.Cemeteries[1].Count);
        Assert.False(table.Controller.isAvailableAtCemetery(41));
    }
}
