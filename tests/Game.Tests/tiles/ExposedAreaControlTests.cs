/*
 * Checks how a side's row of exposed tiles is counted, scaled and bounded. Tags with a sideways
 * flag feed counts kept per side as tiles, sideways tiles and joined pairs; RowScales turns such
 * counts into scales and AllowedOffset into the furthest drop. The last two tests pass the counts
 * through ExtraData, alone and within the table's game data.
 */
using MahjongTable.Game.Tests.Table;
using MahjongTable.Game.Tiles;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Tests.Tiles;

public class ExposedAreaControlTests
{
    /// <summary>
    /// The room works out at about 0.549. For 18, 4, 0 the row needs 14 × 0.031 + 4 × 0.042 =
    /// 0.602, so it shrinks by 0.549 / 0.602 = 0.912. In the last case the unpaired tiles stop at
    /// 0.6567 and the pairs give up the rest.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1f, 1f)]
    [InlineData(14, 3, 0, 1f, 1f)]
    [InlineData(18, 4, 0, 0.912f, 1f)]
    [InlineData(20, 4, 2, 0.9479f, 1f)]
    [InlineData(36, 14, 14, 0.6567f, 0.9515f)]
    public void A_row_shrinks_once_wider_than_its_room_the_unpaired_tiles_first(int n, int s, int j, float scale, float joinedScale)
    {
        ExposedAreaControl.RowScales(n, s, j, out var rowScale, out var pairScale);
        Assert.Equal(scale, rowScale, 3);
        Assert.Equal(joinedScale, pairScale, 3);
        // A pair counts in both s and j and also owns one upright tile, hence n - s - j; its two
        // tiles together take one HEIGHT_WALL.
        var width = ((n - s - j) * TileController.WIDTH_EXPOSED + (s - j) * TileController.HEIGHT_EXPOSED) * rowScale
                    + j * TileController.HEIGHT_WALL * pairScale;
        Assert.True(width <= ExposedAreaControl.MAX_EXPOSED_AREA_WIDTH + 1e-5f, $"the row is {width} wide");
    }

    /// <summary>
    /// The limit is the row start -0.3 plus the scaled width plus 0.06, but at least -0.2. For 3,
    /// 1, 0 that is -0.3 + 0.104 + 0.06 = -0.136; a single tile gives -0.209, raised to -0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -0.2f)]
    [InlineData(1, 0, 0, -0.2f)]
    [InlineData(3, 1, 0, -0.136f)]
    [InlineData(6, 1, 0, -0.043f)]
    [InlineData(4, 2, 1, -0.138011f)]
    [InlineData(18, 4, 0, 0.309f)]
    public void Drops_reach_a_little_beyond_the_row_never_short_of_the_first_zone(int n, int s, int j, float allowed)
    {
        using var table = new TestTable();
        var control = Counted(1, n, s, j);
        Assert.Equal(allowed, control.AllowedOffset(1, false), 5);
        Assert.Equal(-0.2f, control.AllowedOffset(1, true), 5);
        var limit = control.AllowedOffset(1, false);
        Assert.True(control.IsOffsetAllowed(limit, 1));
        Assert.False(control.IsOffsetAllowed(limit + 0.001f, 1));
        Assert.Equal(-0.2f, control.AllowedOffset(0, false), 5);
    }

    [Fact]
    public void Only_meld_tags_are_counted_and_the_counts_survive_the_snapshot()
    {
        using var table = new TestTable();
        var control = new ExposedAreaControl();
        control.AddTag("Player2Exposed", true);
        control.AddTag("Player2Exposed", false);
        control.AddTag("Player4Exposed", false);
        control.AddTag("Player2Hand", true);
        control.AddTag("Player1Cemetery", false);
        control.AddTag("Exposed", false);
        control.RemoveTag("Player4Exposed", false);
        control.RemoveTag("Wall", true);
        control.SetJoinedCount(1, 2);
        // The arguments are count, then side; side 7 is out of range and must leave the counts
        // alone.
        control.SetJoinedCount(5, 7);
        Assert.Equal((2, 1, 1), (control.TileCount(2), control.SidewaysCount(2), control.JoinedCount(2)));
        Assert.Equal(0, control.TileCount(3));

        var data = new ExtraData();
        control.SaveDataTo(data);
        // Four tile counts, four sideways counts, four joined counts, each group in side order.
        Assert.Equal("0,0,2,0,0,0,1,0,0,0,1,0;", data.ToString());
        var restored = new ExposedAreaControl();
        restored.RestoreDataFrom(ExtraData.FromString(data.ToString()));
        Assert.Equal((2, 1, 1), (restored.TileCount(2), restored.SidewaysCount(2), restored.JoinedCount(2)));
        // A short record zeroes whatever it lacks, so side 2 loses the counts restored above.
        restored.RestoreDataFrom(ExtraData.FromString("3,4"));
        Assert.Equal((3, 4, 0, 0), (restored.TileCount(0), restored.TileCount(1), restored.TileCount(2), restored.JoinedCount(0)));
    }

    [Fact]
    public void The_table_keeps_the_counts_in_its_game_data_and_forgets_them_on_a_reset()
    {
        using var table = new TestTable();
        TileController.ExposedArea.AddTag("Player3Exposed", true);
        var data = new ExtraData();
        table.Controller.SaveGameDataTo(data);
        // The twelve counts follow two leading values; Player3Exposed is side 1, not side 3.
        Assert.StartsWith("-1,-1,0,1,0,0,0,1,0,0,0,0,0,0,", data.ToString());

        table.Controller.ResetTileTrackingPlease();
        Assert.Equal(0, TileController.ExposedArea.TileCount(1));
        table.Controller.RestoreGameDataFrom(ExtraData.FromString(data.ToString()));
        Assert.Equal((1, 1), (TileController.ExposedArea.TileCount(1), TileController.ExposedArea.SidewaysCount(1)));
    }

    static ExposedAreaControl Counted(int side, int n, int s, int j)
    {
        var control = new ExposedAreaControl();
        var tag = ExposedAreaControl.TagOfSide(side);
        for (var k = 0; k < n; k++) control.AddTag(tag, k < s);
        control.SetJoinedCount(j, side);
        return control;
    }
}
