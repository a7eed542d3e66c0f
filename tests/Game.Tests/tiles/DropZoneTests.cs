using System.Numerics;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Tiles;

/// <summary>
/// The drop rule, for every local side: points are given in the local player's frame (depth towards
/// their edge, lateral to their right), tags by the side relative to the local one (0 own, 1 next,
/// 2 opposite, 3 previous), so one table of cases serves all four seats.
/// </summary>
public class DropZoneTests
{
    const float WALL_TIP_144 = (144 * 0.0625f + 1.5f) * 0.02f;

    public static TheoryData<int, float, float, string> Points()
    {
        var cases = new (float Depth, float Lateral, string Expected)[]
        {
            (0.1f, 0, "0Cemetery"),        // the strip in front of the local player
            (0, 0.1f, "1Cemetery"),        // the strip to the right belongs to the next side
            (-0.1f, 0, "2Cemetery"),
            (0, -0.1f, "3Cemetery"),
            (0, 0, "Riichi"),              // the inner square
            (0.05f, 0, "0Cemetery"),       // its band on the local edge is still the own discards
            (0.035f, 0, "Riichi"),
            (0.24f, 0, "Wall"),            // the wall band
            (-0.24f, 0.1f, "Wall"),        // another side's wall
            (0.27f, 0, "0Hand"),           // beyond the right end of an empty meld row
            (0.27f, -0.25f, "0Exposed"),   // the meld zone at the left
            (0.32f, 0.1f, "0Hand"),
            (0.378f, 0.1f, "0Exposed"),    // pulled off the table edge
            (-0.23f, 0.23f, "1Cemetery"),  // a far corner: the quarter towards the next side
            (-0.23f, -0.23f, "2Cemetery"),
            (-0.22f, 0, "Wall"),           // in front of the opposite wall, while its pile is short
        };
        var data = new TheoryData<int, float, float, string>();
        for (var side = 0; side < 4; side++)
            foreach (var c in cases)
                data.Add(side, c.Depth, c.Lateral, c.Expected);
        return data;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void A_drop_point_gives_the_tag_of_its_zone(int localSide, float depth, float lateral, string expected)
    {
        var tag = DropZones.TagFromPosition(LocalFrame.Point(localSide, depth, lateral, 0), Context(localSide));
        Assert.Equal(Expected(localSide, expected), tag);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_table_s_state_changes_what_a_point_means(int localSide)
    {
        var centre = LocalFrame.Point(localSide, 0, 0, 0);
        var opposite = (localSide + 2) % 4;
        Assert.Equal(Pile(localSide), DropZones.TagFromPosition(centre, Context(localSide) with { SidewaysInExposed = false }));

        var inFrontOfOppositeWall = LocalFrame.Point(localSide, -0.22f, 0, 0);
        var overflowing = Context(localSide) with { IsCemeteryOverflowing = side => side == opposite };
        Assert.Equal(Pile(opposite), DropZones.TagFromPosition(inFrontOfOppositeWall, overflowing));

        var wallBand = LocalFrame.Point(localSide, 0.24f, 0, 0);
        var forbidden = Context(localSide) with { AlignsWithForbiddenWall = _ => true };
        Assert.Equal(Pile(localSide), DropZones.TagFromPosition(wallBand, forbidden));

        // With discards counting, the own wall's strip continues the own pile; another side's needs an overflowing pile.
        var counting = Context(localSide) with { DiscardsAsCountersMode = true };
        Assert.Equal(Pile(localSide), DropZones.TagFromPosition(wallBand, counting));
        Assert.Equal("Wall", DropZones.TagFromPosition(inFrontOfOppositeWall, counting));

        var meldZone = LocalFrame.Point(localSide, 0.27f, 0, 0);
        var longMeldRow = Context(localSide) with { IsLocalExposedPosition = _ => true };
        Assert.Equal(TableSide.GetTag(localSide) + "Exposed", DropZones.TagFromPosition(meldZone, longMeldRow));
    }

    static DropContext Context(int localSide) =>
        new(localSide, SidewaysInExposed: true, DiscardsAsCountersMode: false, WALL_TIP_144, _ => false, _ => false,
            p => LocalFrame.Depth(p, localSide) is > 0.249f and <= 0.29f && LocalFrame.Lateral(p, localSide) <= -0.2f);

    static string Pile(int side) => TableSide.GetTag(side) + "Cemetery";

    static string Expected(int localSide, string relative) =>
        char.IsAsciiDigit(relative[0]) ? TableSide.GetTag((localSide + relative[0] - '0') % 4) + relative[1..] : relative;
}
