using MahjongTable.Game.Tiles;
using static MahjongTable.Game.Tiles.ExposedRowLayout;

namespace MahjongTable.Game.Tests.Tiles;

public class MeldRowTests
{
    const float PAIR_DEPTH = 0.5f * TileController.WIDTH_WALL;

    // Row flags: U upright, S sideways, u and s the upright and sideways tile of a joined pair.
    static List<(bool IsSideways, bool IsJoined)> Row(string flags) =>
        flags.Select(c => (c is 'S' or 's', char.IsLower(c))).ToList();

    [Theory]
    [InlineData("UUUS", 1f, 1f, new[] { -0.3f, -0.269f, -0.238f, -0.2015f })]
    [InlineData("SUU", 1f, 1f, new[] { -0.2945f, -0.258f, -0.227f })]
    [InlineData("suUU", 1f, 1f, new[] { -0.3010056f, -0.3010056f, -0.2710112f, -0.2400112f })]
    [InlineData("UsuS", 1f, 1f, new[] { -0.3f, -0.2700056f, -0.2700056f, -0.2345112f })]
    [InlineData("UUUS", 0.5f, 1f, new[] { -0.3f, -0.2845f, -0.269f, -0.25075f })]
    public void Tiles_lie_from_the_row_start_sideways_ones_centred_in_their_length_and_pairs_at_one_place(
        string flags, float scale, float joinedScale, float[] laterals)
    {
        var places = Lay(Row(flags), scale, joinedScale);
        Assert.Equal(laterals, places.Select(p => p.Lateral), new FloatTolerance(1e-6f));
        for (var k = 0; k < flags.Length; k++)
        {
            var joined = char.IsLower(flags[k]);
            var expectedDepth = TileController.LEVEL_EXPOSED - (joined ? (flags[k] == 's' ? -PAIR_DEPTH : PAIR_DEPTH) * joinedScale : 0);
            Assert.Equal(expectedDepth, places[k].Depth, 6);
            Assert.Equal(joined ? joinedScale * TileController.SCALE_WALL : scale * TileController.SCALE_EXPOSED, places[k].Scale, 6);
            Assert.Equal(TileController.ELEVATION_EXPOSED * scale, places[k].Height, 7);
        }
    }

    [Fact]
    public void A_pair_takes_the_width_of_a_small_sideways_tile_its_sideways_tile_nearer_the_player()
    {
        var places = Lay(Row("suU"), 1, 1);
        Assert.Equal(0.0108f, places[0].Depth - TileController.LEVEL_EXPOSED, 4);
        Assert.Equal(-0.0108f, places[1].Depth - TileController.LEVEL_EXPOSED, 4);
        // The next tile's left edge meets the pair's right edge.
        var pairRight = places[0].Lateral + TileController.HEIGHT_WALL / 2;
        Assert.Equal(pairRight, places[2].Lateral - TileController.WIDTH_EXPOSED / 2, 6);
        Assert.Equal(0.029f, TileController.HEIGHT_WALL, 3);
    }

    public static TheoryData<string, float[], int, float, bool[]> JoinCases => new()
    {
        // An upright tile dropped close beside an unjoined sideways tile joins it.
        { "SU", new[] { -0.2945f, -0.2900f }, 1, 1f, new[] { true, true } },
        { "US", new[] { -0.2990f, -0.2945f }, 0, 1f, new[] { true, true } },
        // A sideways tile dropped onto an upright one does not.
        { "US", new[] { -0.3000f, -0.2950f }, 1, 1f, new[] { false, false } },
        // Too far apart, at this joined scale and at a smaller one.
        { "SU", new[] { -0.2945f, -0.2835f }, 1, 1f, new[] { false, false } },
        { "SU", new[] { -0.2945f, -0.2865f }, 1, 0.7f, new[] { false, false } },
        // Two sideways tiles never join; a tile joins once, the pair's left tile first.
        { "SS", new[] { -0.2945f, -0.2900f }, 1, 1f, new[] { false, false } },
        { "SUU", new[] { -0.2945f, -0.2900f, -0.2890f }, 2, 1f, new[] { true, true, false } },
        // Tiles laid out before keep their pair whichever tile was dropped elsewhere.
        { "SUUU", new[] { -0.3010f, -0.3010f, -0.2710f, -0.2400f }, 3, 1f, new[] { true, true, false, false } },
        { "SU", new[] { -0.2945f, -0.2900f }, -1, 1f, new[] { true, true } },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void Neighbours_join_when_exactly_one_lies_sideways_close_by_and_the_drop_was_not_a_sideways_tile(
        string flags, float[] laterals, int droppedAt, float joinedScale, bool[] joined)
    {
        var row = flags.Select((c, k) => new Candidate(c == 'S', laterals[k])).ToList();
        Assert.Equal(joined, Join(row, droppedAt, joinedScale));
    }

    sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float value) => 0;
    }
}
