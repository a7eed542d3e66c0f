/*
 * Pins down the wall's geometry: how the ring of slots is divided into four sections, where and
 * how a tile lies in a slot, and which stack a point on the table belongs to. Apart from the
 * section split, which also varies the tile count and east's side, the tests use a default table
 * of 144 slots with 36 a section. No tiles are created, since the answers follow from slot numbers
 * alone.
 */
using System.Numerics;
using MahjongTable.Game;

namespace MahjongTable.Game.Tests.Table;

public class WallGeometryTests
{
    [Theory]
    [InlineData(144, 0, 0, 72, 108)]
    [InlineData(144, 0, 1, 108, 144)]
    [InlineData(144, 0, 2, 0, 36)]
    [InlineData(144, 0, 3, 36, 72)]
    [InlineData(144, 1, 1, 72, 108)]
    [InlineData(144, 1, 3, 0, 36)]
    [InlineData(148, 0, 0, 74, 112)]
    [InlineData(148, 0, 1, 112, 148)]
    [InlineData(148, 0, 2, 0, 38)]
    [InlineData(148, 0, 3, 38, 74)]
    [InlineData(108, 0, 2, 0, 28)]
    [InlineData(108, 0, 3, 28, 54)]
    [InlineData(80, 0, 0, 40, 60)]
    [InlineData(80, 0, 1, 60, 80)]
    public void Sections_split_the_ring_from_the_side_opposite_east(int numTiles, int east, int section, int start, int beyond)
    {
        using var table = new TestTable(numTiles);
        TableSide.One.EastSide = east;
        // The reset comes after EastSide is set so that the sections are laid out for the new
        // east. With 148 tiles the 74 stacks do not divide by four, so sections take 19 and 18
        // stacks in turn: 0 to 38, then 38 to 74. The end is exclusive, hence beyond - 1 below.
        table.Controller.ResetTileTrackingPlease();

        Assert.Equal((start, beyond), (table.Controller.getSectionStartWallIdx(section), table.Controller.getBeyondSectionEndWallIdx(section)));
        Assert.Equal(section, table.Controller.wallIdxToWallSection(start));
        Assert.Equal(section, table.Controller.wallIdxToWallSection(beyond - 1));
    }

    [Theory]
    [InlineData(72, -0.17f, 0.0062f, -0.23f)]
    [InlineData(73, -0.17f, 0.0186f, -0.23f)]
    [InlineData(107, 0.17f, 0.0186f, -0.23f)]
    [InlineData(108, 0.23f, 0.0062f, -0.17f)]
    [InlineData(0, 0.17f, 0.0062f, 0.23f)]
    [InlineData(36, -0.23f, 0.0062f, 0.17f)]
    public void Slots_lie_along_their_side_from_its_left_to_its_right(int wallIdx, float x, float y, float z)
    {
        // Stacks are 0.02 apart: slot 107 is 17 stacks after 72, so X runs from -0.17 to 0.17. A
        // top tile lies one tile height, 0.0124, above its bottom.
        using var table = new TestTable();
        var position = table.Controller.wallIdxToPosition(wallIdx);
        Assert.Equal(x, position.X, 5);
        Assert.Equal(y, position.Y, 5);
        Assert.Equal(z, position.Z, 5);
    }

    [Fact]
    public void Wall_tiles_lie_face_down_along_their_section()
    {
        using var table = new TestTable();
        Assert.Equal(new Vector3(180, 180, 0), table.Controller.wallIdxToRotation(80));
        Assert.Equal(new Vector3(180, 90, 0), table.Controller.wallIdxToRotation(120));
        Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), GameController.wallScale());
    }

    [Theory]
    [InlineData(73, 72)]
    [InlineData(90, 90)]
    [InlineData(143, 142)]
    [InlineData(0, 0)]
    public void A_point_at_a_slot_aligns_with_the_bottom_of_its_stack(int wallIdx, int aligned)
    {
        // The offset of 0.004 is under half the stack spacing, so the nearest stack stays the
        // same. The result is its even slot, even for a point at the top tile.
        using var table = new TestTable();
        var point = table.Controller.wallIdxToPosition(wallIdx) + new Vector3(0.004f, 0, 0.004f);
        Assert.Equal(aligned, table.Controller.GetAlignedWallIdx(point));
    }

    [Fact]
    public void A_point_past_the_end_of_a_section_aligns_with_its_last_stack()
    {
        // X of 0.22 is beyond the outermost stack at 0.17, so the result is clamped to the
        // section's last or first stack.
        using var table = new TestTable();
        Assert.Equal(106, table.Controller.GetAlignedWallIdx(new Vector3(0.22f, 0, -0.3f)));
        Assert.Equal(72, table.Controller.GetAlignedWallIdx(new Vector3(-0.22f, 0, -0.3f)));
    }

    [Theory]
    [InlineData(35, 1)]
    [InlineData(1, 18)]
    [InlineData(73, 18)]
    [InlineData(107, 1)]
    [InlineData(143, 1)]
    public void Wall_count_labels_number_each_sides_stacks_from_its_right(int wallIdx, int number)
    {
        // Numbers fall as indexes grow: slot 1 is in its side's first stack and gets 18, slot 35
        // is in the last and gets 1.
        using var table = new TestTable();
        Assert.Equal(number, table.Controller.WallCountLabelNumber(wallIdx));
    }

    [Fact]
    public void Direction_of_growing_wall_index_per_section()
    {
        Assert.Equal(new Vector3(1, 0, 0), GameController.GetWallSectionDirection(0));
        Assert.Equal(new Vector3(0, 0, -1), GameController.GetWallSectionDirection(3));
        // A section outside 0 to 3 gives a zero vector instead of an exception.
        Assert.Equal(Vector3.Zero, GameController.GetWallSectionDirection(4));
    }
}
