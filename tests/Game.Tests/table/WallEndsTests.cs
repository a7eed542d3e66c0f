/*
 * Follows the two ends of the wall as tiles are drawn and put back, and the rules that depend on
 * them: which tiles may be taken, where a drop lands and when a game is worth saving. Most tests
 * fill a wall with WithWall, break it by drawing the top tile 41, and read Ends as (front, back),
 * which is (-1, -1) while the wall is closed. The front then runs down the slots and the back runs
 * up. Draw itself does not ask whether a tile is available, so tests can also take tiles from the
 * middle.
 */
using System.Numerics;
using MahjongTable.Game;

namespace MahjongTable.Game.Tests.Table;

public class WallEndsTests
{
    [Fact]
    public void Taking_a_top_tile_from_a_closed_wall_breaks_it_there()
    {
        using var table = new TestTable().WithWall();
        Assert.True(table.Controller.IsWallClosed);
        Assert.True(table.Controller.AreAllTilesInWall);

        // The bottom tile 40 left in the broken stack becomes the front, and the top of the next
        // stack, 43, the back. Slot and tile lose their link in both directions, and the count
        // falls from 144 to 143.
        table.Draw(41);

        Assert.Equal((40, 43), table.Ends);
        Assert.Equal(-1, table.Controller.TileIdxToWallIdxPlease(41));
        Assert.Equal(-1, table.Controller.WallIdxToTileIdxPlease(41));
        Assert.Equal(143, table.Controller.NumWallTilesInfo);
        Assert.Equal(1, table.Controller.GetNumHandTilesInfo(0));
    }

    /// <summary>
    /// The tile at the current end is drawn each time. The front starts at the lone bottom 40, then
    /// meets top 39 and bottom 38. The back goes from 43 to the bottom 42 beneath it, then to the
    /// top of the next stack, 45, so its numbers do not simply rise.
    /// </summary>
    [Fact]
    public void The_front_moves_down_the_wall_and_the_back_up_it_top_before_bottom()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        var fronts = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            table.Draw(table.Controller.wallFront);
            fronts.Add(table.Controller.wallFront);
        }
        var backs = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            table.Draw(table.Controller.wallBack);
            backs.Add(table.Controller.wallBack);
        }
        Assert.Equal(new[] { 39, 38, 37 }, fronts);
        Assert.Equal(new[] { 42, 45, 44 }, backs);
    }

    /// <summary>
    /// Drawing 1 leaves 0 as the front; drawing that steps past slot 0 to 143, since the wall is a
    /// ring.
    /// </summary>
    [Fact]
    public void The_front_wraps_from_the_first_slot_to_the_last()
    {
        using var table = new TestTable().WithWall();
        table.Draw(1);
        table.Draw(0);
        Assert.Equal((143, 3), table.Ends);
    }

    /// <summary>After the break at 41 the ends are 40 and 43; 20 was put back loose.</summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(43, false)]
    [InlineData(42, false)]
    [InlineData(39, false)]
    [InlineData(41, false)]
    [InlineData(20, true)]
    [InlineData(-1, false)]
    public void After_the_break_only_the_ends_and_loose_tiles_may_be_drawn(int tileIdx, bool available)
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Draw(20);
        // The middle of the table is far from any slot, so 20 becomes loose and can be drawn from
        // there. Taking it out of the wall's middle has not moved the ends. 43 is refused although
        // it is the back, because it still directly follows the front.
        table.PutBack(20, new Vector3(0, 0.0062f, 0));
        Assert.Contains(20, table.Controller.WallLoose);
        Assert.Equal(available, table.Controller.isAvailableAtWall(tileIdx));
    }

    /// <summary>
    /// With no ends yet, a top tile may open the wall, but not the bottom tile lying under it.
    /// </summary>
    [Fact]
    public void A_closed_wall_offers_its_top_tiles()
    {
        using var table = new TestTable().WithWall();
        Assert.True(table.Controller.isAvailableAtWall(41));
        Assert.False(table.Controller.isAvailableAtWall(40));
    }

    /// <summary>
    /// While 40 remains, only the single slot 41 separates the ends, and neither drawing 43 nor
    /// revealing 40 is allowed. Once 40 is gone both ends are free, and putting it back withdraws
    /// that again.
    /// </summary>
    [Fact]
    public void The_back_is_available_only_while_it_does_not_directly_follow_the_front()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        Assert.False(table.Controller.isAvailableAtWall(43));
        Assert.False(table.Controller.IsRevealableFromWall(40));

        table.Draw(40);
        Assert.Equal((39, 43), table.Ends);
        Assert.True(table.Controller.isAvailableAtWall(43));
        Assert.True(table.Controller.IsRevealableFromWall(39));

        table.PutBack(40, table.Controller.wallIdxToPosition(40));
        Assert.Equal((40, 43), table.Ends);
        Assert.False(table.Controller.isAvailableAtWall(43));
    }

    /// <summary>
    /// Filling the only gap resets both ends to -1, so the next break may happen anywhere.
    /// </summary>
    [Fact]
    public void Putting_the_breaking_tile_back_closes_the_wall_again()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.PutBack(41, table.Controller.wallIdxToPosition(41));
        Assert.Equal((-1, -1), table.Ends);
        Assert.True(table.Controller.IsWallClosed);
        Assert.True(table.Controller.AreAllTilesInWall);
    }

    [Fact]
    public void Putting_the_last_front_back_at_its_slot_restores_it_and_a_little_away_makes_it_loose()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Draw(40);
        Assert.Equal((39, 43), table.Ends);

        table.PutBack(40, table.Controller.wallIdxToPosition(40));
        Assert.Equal((40, 43), table.Ends);
        Assert.Equal(40, table.Controller.WallIdxToTileIdxPlease(40));

        table.Draw(40);
        // One thousandth off the slot is already too far to fill it. The front stays at 39, yet
        // the loose tile counts as a wall tile: 144 less two drawn plus one returned is 143.
        table.PutBack(40, table.Controller.wallIdxToPosition(40) + new Vector3(0.001f, 0, 0));
        Assert.Equal((39, 43), table.Ends);
        Assert.Contains(40, table.Controller.WallLoose);
        Assert.Equal(143, table.Controller.NumWallTilesInfo);
    }

    /// <summary>
    /// Drawing 43 uncovers 42 as the back. The top tile has to be the back again after its return,
    /// since it covers 42. With 41 back as well no gap is left and the wall closes.
    /// </summary>
    [Fact]
    public void A_tile_put_back_below_the_back_becomes_the_back_and_closing_the_gap_heals_the_wall()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Draw(43);
        Assert.Equal((40, 42), table.Ends);

        table.PutBack(43, table.Controller.wallIdxToPosition(43));
        Assert.Equal((40, 43), table.Ends);

        table.PutBack(41, table.Controller.wallIdxToPosition(41));
        Assert.Equal((-1, -1), table.Ends);
        Assert.True(table.Controller.IsWallClosed);
    }

    /// <summary>
    /// Tile 5 lands in slot 41, so from here on slot and tile numbers differ and must be looked up.
    /// Tile 100, dropped at the same point, finds the slot held and becomes loose.
    /// </summary>
    [Fact]
    public void A_tile_is_never_put_into_a_slot_another_tile_holds()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Draw(5);
        table.PutBack(5, table.Controller.wallIdxToPosition(41) + new Vector3(0, 0, 0));
        table.Draw(100);
        table.PutBack(100, table.Controller.wallIdxToPosition(41));
        Assert.Equal(5, table.Controller.WallIdxToTileIdxPlease(41));
        Assert.Contains(100, table.Controller.WallLoose);
    }

    /// <summary>Break at 41, then two tiles from the front: front 38, back 43 (stack 42).</summary>
    [Theory]
    [InlineData(53, true)]
    [InlineData(59, true)]
    [InlineData(51, false)]
    [InlineData(61, false)]
    [InlineData(52, false)]
    public void Kong_boxing_is_for_top_tiles_five_to_eight_stacks_from_the_back(int tileIdx, bool available)
    {
        // Distance is counted in stacks from the back's stack 42: 53 is in stack 52, five away,
        // and 59 in stack 58, eight away. 51 is four away and 61 nine, while 52 is near enough but
        // a bottom tile.
        using var table = new TestTable().WithWall();
        table.Draw(41);
        table.Draw(40);
        table.Draw(39);
        Assert.Equal((38, 43), table.Ends);
        Assert.Equal(available, table.Controller.isAvailableAtWallForKongBoxing(tileIdx));
    }

    [Fact]
    public void The_game_is_worth_saving_from_the_fifth_tile_taken()
    {
        // The list's index is the number of tiles taken, 0 to 5, so only its last entry is true.
        // Draws from both ends count alike.
        using var table = new TestTable().WithWall();
        var worth = new List<bool> { table.Controller.GameIsWorthSaving };
        table.Draw(41);
        worth.Add(table.Controller.GameIsWorthSaving);
        foreach (var _ in Enumerable.Range(0, 2)) { table.Draw(table.Controller.wallFront); worth.Add(table.Controller.GameIsWorthSaving); }
        foreach (var _ in Enumerable.Range(0, 2)) { table.Draw(table.Controller.wallBack); worth.Add(table.Controller.GameIsWorthSaving); }
        Assert.Equal(new[] { false, false, false, false, false, true }, worth);
    }

    /// <summary>Ends after the break at 41: front 40 (stack 40), back 43 (stack 42).</summary>
    [Theory]
    [InlineData(40, -1, 40)]
    [InlineData(36, -1, 40)]
    [InlineData(44, -1, 44)]
    [InlineData(58, -1, 58)]
    [InlineData(60, -1, -1)]
    [InlineData(20, -1, -1)]
    [InlineData(40, 40, 40)]
    public void A_drop_near_the_wall_joins_the_stack_at_the_front_or_among_the_remaining_stacks(int aligned, int dropped, int expected)
    {
        // Aligning with 36, two stacks behind the front, is corrected to the front's stack 40, but
        // 20 is too far and gives -1. On the back's side 44 and 58 stand as they are; 58 is eight
        // stacks from 42, and 60, the ninth, is refused.
        using var table = new TestTable().WithWall();
        table.Draw(41);
        Assert.Equal(expected, table.Controller.CorrectAlignedWallIdx(aligned, dropped));
    }

    [Fact]
    public void On_a_closed_wall_a_drop_aligns_where_it_lies_and_a_gone_wall_refuses_it()
    {
        using var table = new TestTable().WithWall();
        Assert.Equal(90, table.Controller.CorrectAlignedWallIdx(90, -1));
        using var empty = new TestTable();
        // One registered tile and no wall: slot 4 still has a position, because positions come
        // from the slot number alone, but nothing may be aligned with it.
        empty.Controller.registerTileControl(new Engine.GameObject("one"), 3, false);
        Assert.Equal(-1, empty.Controller.CorrectAlignedWallIdx(4, -1));
        Assert.True(empty.Controller.AlignsWithForbiddenWall(empty.Controller.wallIdxToPosition(4), -1));
    }

    [Fact]
    public void The_drop_point_on_the_front_stack_lies_on_its_single_tile()
    {
        using var table = new TestTable().WithWall();
        table.Draw(41);
        // Asked about the bottom slot 40, which is occupied, the answer is the place on top of it,
        // slot 41.
        var landing = table.Controller.getAlignedWallPosition(table.Controller.wallIdxToPosition(40));
        var slot = table.Controller.wallIdxToPosition(41);
        Assert.Equal(slot.X, landing.X, 5);
        Assert.Equal(slot.Y, landing.Y, 5);
        Assert.Equal(slot.Z, landing.Z, 5);
    }

    /// <summary>
    /// Slot 91 lies in section 0, where indexes grow towards +X, so pulling back means moving
    /// towards -X. The range is 0 to 0.01, the same offset a boxed stack has, and a drag of 0.5 is
    /// cut to 0.01.
    /// </summary>
    [Fact]
    public void A_stack_dragged_along_the_wall_moves_at_most_the_box_offset_and_snaps_to_an_end()
    {
        using var table = new TestTable().WithWall();
        var start = table.Controller.wallIdxToPosition(91);
        var pushed = table.Controller.projectPositionToWallGap(91, start - new Vector3(0.5f, 0, 0), start, 0, false, false, out var snapped);
        Assert.Equal(start.X - 0.01f, pushed.X, 5);
        Assert.Equal(start.Y, pushed.Y, 5);
        Assert.True(snapped);

        // With the fifth argument true the stack goes to the nearer end: 0.007 ends at 0.01 and
        // 0.002 returns to the start. The out value is false for the first and true for the
        // second.
        var released = table.Controller.projectPositionToWallGap(91, start - new Vector3(0.007f, 0, 0), start, 0, true, false, out snapped);
        Assert.Equal(start.X - 0.01f, released.X, 5);
        Assert.False(snapped);

        var back = table.Controller.projectPositionToWallGap(91, start - new Vector3(0.002f, 0, 0), start, 0, true, false, out snapped);
        Assert.Equal(start.X, back.X, 5);
        Assert.True(snapped);
    }
}
