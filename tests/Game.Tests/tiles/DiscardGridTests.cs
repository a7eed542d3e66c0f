/*
 * Fixes the layout of the discard piles: the conversion between slot number, row, column and table
 * position, and the room that sideways tiles take. Two layouts exist, chosen by the shared
 * Globals.DiscardRows6: rows of nine, or two rows of six followed by rows of nine. Tests that need
 * a certain layout set the flag after creating their table, and the others rely on rows of nine
 * being in force then. Positions are worked out for side 0 or compared through LocalFrame, which
 * expresses them relative to a side.
 */
using System.Numerics;
using MahjongTable.Game.Tests.Table;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Tiles;

public class DiscardGridTests
{
    [Theory]
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 8, 8, 0)]
    [InlineData(false, 9, 0, 1)]
    [InlineData(false, 20, 2, 2)]
    [InlineData(true, 5, 5, 0)]
    [InlineData(true, 9, 3, 1)]
    [InlineData(true, 12, 0, 2)]
    [InlineData(true, 20, 8, 2)]
    [InlineData(true, 21, 0, 3)]
    public void Slots_fill_rows_of_nine_or_first_two_rows_of_six(bool sixTileRows, int slot, int col, int row)
    {
        // In the second layout the first two rows hold 12 tiles, so slot 20 is 8 past them, the
        // last column of row 2, and 21 opens row 3.
        using var table = new TestTable();
        Globals.DiscardRows6 = sixTileRows;
        Assert.Equal((col, row), (TileController.CemeterySlotToCol(slot), TileController.CemeterySlotToRow(slot)));
        var position = TileController.CemeterySlotToPosition(slot, 0, 0);
        Assert.Equal(new Vector3(-0.0625f + 0.031f * col, TileController.ELEVATION_CEMETERY, -(0.104f + 0.042f * row)), position);
    }

    [Fact]
    public void The_tenth_discard_starts_the_second_row()
    {
        using var table = new TestTable();
        Assert.Equal(new Vector3(-0.0625f, TileController.ELEVATION_CEMETERY, -0.146f), TileController.CemeterySlotToPosition(9, 0, 0));
        Globals.DiscardRows6 = true;
        // With rows of six, slot 9 is column 3 of the second row: -0.0625 + 3 * 0.031 = 0.0305.
        Assert.Equal(0.0305f, TileController.CemeterySlotToPosition(9, 0, 0).X, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_slot_of_every_side_is_found_again_from_its_position(bool sixTileRows)
    {
        using var table = new TestTable();
        Globals.DiscardRows6 = sixTileRows;
        for (var side = 0; side < 4; side++)
            for (var slot = 0; slot < 30; slot++)
            {
                var position = TileController.CemeterySlotToPosition(slot, side, 0);
                Assert.Equal(slot, TileController.PositionToCemeterySlot(position, side));
                Assert.NotEqual(slot, TileController.PositionToCemeterySlot(position, (side + 1) % 4));
            }
    }

    [Theory]
    [InlineData(false, -0.0625f, 0.104f - 0.0205f, 0)]
    [InlineData(false, -0.0625f, 0.104f - 0.0215f, -1)]
    [InlineData(false, -0.0625f - 0.015f, 0.104f, 0)]
    [InlineData(false, -0.0625f - 0.016f, 0.104f, -1)]
    [InlineData(false, 0.6f, 0.104f, 8)]
    [InlineData(true, 0.6f, 0.104f, 5)]
    [InlineData(true, 0.6f, 0.146f, 11)]
    [InlineData(true, 0.6f, 0.188f, 20)]
    [InlineData(true, -0.0625f, 0.188f, 12)]
    public void A_point_goes_to_the_nearest_slot_capped_at_the_row_s_end_and_none_before_the_grid(
        bool sixTileRows, float lateral, float depth, int slot)
    {
        // The grid reaches half a step before its first slot: 0.021 in depth and 0.0155 sideways,
        // so 0.0205 and 0.015 still count while 0.0215 and 0.016 give -1. Past the right end the
        // row's last slot is used: 5, 11 or 20 with rows of six.
        using var table = new TestTable();
        Globals.DiscardRows6 = sixTileRows;
        for (var side = 0; side < 4; side++)
            Assert.Equal(slot, TileController.PositionToCemeterySlot(LocalFrame.Point(side, depth, lateral, 0), side));
    }

    [Theory]
    [InlineData(0, 180)]
    [InlineData(1, 90)]
    [InlineData(2, 0)]
    [InlineData(3, 270)]
    public void A_riichi_tile_lies_turned_centred_in_its_longer_place_and_pushes_the_rest_of_its_row_right(int side, float upright)
    {
        using var table = new TestTable();
        var sideways = Enumerable.Range(0, 11).Select(k => k == 4).ToList();
        var places = TileController.CemeteryPlaces(side, sideways, new HashSet<int>());
        for (var k = 0; k < places.Length; k++)
        {
            // A turned tile needs 0.011 more width. It is centred in that room and moves by half,
            // 0.0055; tiles 5 to 8 after it move by all of it, and 9 and 10 are in the next row
            // and stay.
            var shift = k == 4 ? 0.0055f : k is > 4 and < 9 ? 0.011f : 0;
            var expected = TileController.CemeterySlotToPosition(k, side, 0);
            Assert.Equal(shift, LocalFrame.Lateral(places[k].Position, side) - LocalFrame.Lateral(expected, side), 5);
            Assert.Equal(LocalFrame.Depth(expected, side), LocalFrame.Depth(places[k].Position, side), 6);
            // The angle is not wrapped: side 2 gives -90, which IsSideways must accept.
            Assert.Equal(k == 4 ? upright - 90 : upright, places[k].RotY);
            Assert.Equal(k == 4, TileController.IsSideways(new Vector3(0, places[k].RotY, 0), side));
        }
        Assert.Equal(upright, TileController.SideToRoty(side));
    }

    [Fact]
    public void Two_riichi_tiles_in_a_row_each_take_their_room_and_a_discard_on_a_counter_rests_on_top()
    {
        using var table = new TestTable();
        var sideways = new[] { true, false, true, false };
        var places = TileController.CemeteryPlaces(0, sideways, new HashSet<int> { 1 });
        // The extra room adds up: tile 2 moves by 0.011 for tile 0 plus 0.0055 for itself, giving
        // 0.016, and tile 3 by 0.022.
        Assert.Equal(new[] { -0.057f, -0.0205f, 0.016f, 0.0525f }, places.Select(p => MathF.Round(p.Position.X, 4)));
        // Tile 1 is in the set of discards on a counter, so its centre is at three half heights
        // instead of one.
        Assert.Equal(new[] { 0.009196666f, 0.02759f, 0.009196666f, 0.009196666f }, places.Select(p => p.Position.Y));
    }
}
