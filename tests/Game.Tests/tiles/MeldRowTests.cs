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

    // A pung of 5 (code 15) lies further along the row in the cases about where and how tiles are laid,
    // so that an upright 5 laid onto the sideways 5 adds to it.
    const float PUNG_AT = -0.24f;

    public static TheoryData<string, int[], float[], int, float, bool[]> JoinCases => new()
    {
        // An upright tile dropped close beside an unjoined sideways tile of its pung joins it.
        { "SUUU", [15, 15, 15, 15], [-0.2945f, -0.2900f, PUNG_AT, PUNG_AT + 0.031f], 1, 1f, [true, true, false, false] },
        { "USUU", [15, 15, 15, 15], [-0.2990f, -0.2945f, PUNG_AT, PUNG_AT + 0.031f], 0, 1f, [true, true, false, false] },
        // A sideways tile dropped onto an upright one does not.
        { "USUU", [15, 15, 15, 15], [-0.3000f, -0.2950f, PUNG_AT, PUNG_AT + 0.031f], 1, 1f, [false, false, false, false] },
        // Too far apart, at this joined scale and at a smaller one.
        { "SUUU", [15, 15, 15, 15], [-0.2945f, -0.2835f, PUNG_AT, PUNG_AT + 0.031f], 1, 1f, [false, false, false, false] },
        { "SUUU", [15, 15, 15, 15], [-0.2945f, -0.2865f, PUNG_AT, PUNG_AT + 0.031f], 1, 0.7f, [false, false, false, false] },
        // Two sideways tiles never join; a tile joins once, the pair's left tile first.
        { "SSUU", [15, 15, 15, 15], [-0.2945f, -0.2900f, PUNG_AT, PUNG_AT + 0.031f], 1, 1f, [false, false, false, false] },
        { "SUUUU", [15, 15, 15, 15, 15], [-0.2945f, -0.2900f, -0.2890f, PUNG_AT, PUNG_AT + 0.031f], 2, 1f, [true, true, false, false, false] },
        // Tiles laid out before keep their pair whichever tile was dropped elsewhere.
        { "SUUU", [15, 15, 15, 15], [-0.3010f, -0.3010f, -0.2710f, -0.2400f], 3, 1f, [true, true, false, false] },
        { "SUUU", [15, 15, 15, 15], [-0.2945f, -0.2900f, PUNG_AT, PUNG_AT + 0.031f], -1, 1f, [true, true, false, false] },
        // A chow's tiles let go onto its claimed tile go beside it, the claimed tile's neighbours too.
        { "SU", [14, 15], [-0.2945f, -0.2900f], 1, 1f, [false, false] },
        { "SUU", [14, 15, 16], [-0.2945f, -0.2900f, -0.2600f], 1, 1f, [false, false, false] },
        // A pung laid from its claimed tile: the second and third 5 go beside it, not onto it.
        { "SU", [15, 15], [-0.2945f, -0.2900f], 1, 1f, [false, false] },
        { "SUU", [15, 15, 15], [-0.2945f, -0.2900f, -0.2640f], 1, 1f, [false, false, false] },
        // Another face laid onto the claimed tile of a pung does not add to it.
        { "SUUU", [15, 16, 15, 15], [-0.2945f, -0.2900f, PUNG_AT, PUNG_AT + 0.031f], 1, 1f, [false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void Neighbours_join_when_the_fourth_tile_of_a_pung_is_laid_close_beside_its_sideways_tile(
        string flags, int[] codes, float[] laterals, int droppedAt, float joinedScale, bool[] joined)
    {
        var row = flags.Select((c, k) => new Candidate(codes[k], c == 'S', laterals[k])).ToList();
        Assert.Equal(joined, Join(row, droppedAt, joinedScale));
    }

    sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float value) => 0;
    }
}
