/*
 * Checks the Globals helpers that judge pointer moves and relate points to the table. Clicks,
 * drags and the hit distance depend on the screen, so those tests run inside OnDevice.Run with a
 * chosen size. The ray and table edge helpers are called directly, as they work from their
 * arguments.
 */
using System.Numerics;
using G = MahjongTable.Game.Globals;

namespace MahjongTable.Game.Tests.SharedHelpers;

public class PointerHelperTests
{
    // Moves as fractions of the screen width (1000 px wide, 500 high).
    [Theory]
    [InlineData(0.0099, true, true, false)]
    [InlineData(0.0101, true, false, false)]
    [InlineData(0.0125, true, false, false)]
    [InlineData(0.0151, true, false, true)]
    [InlineData(0.0009, false, true, false)]
    [InlineData(0.001, false, false, false)]
    [InlineData(0.0151, false, false, true)]
    public void A_move_is_a_click_a_drag_or_neither(double fraction, bool isTouch, bool click, bool drag)
    {
        var (isClick, isDrag) = OnDevice.Run(() =>
        {
            var from = new Vector3(100, 100, 0);
            // Turns the fraction back into pixels, so 0.0099 becomes a move of 9.9. Touch allows a
            // click up to about 0.01 and the mouse only below 0.001; both start a drag at the same
            // larger distance, and moves in between are neither.
            var to = from + new Vector3((float)(fraction * 1000), 0, 0);
            return (G.isClick(from, to, isTouch), G.isDrag(from, to, isTouch));
        });
        Assert.Equal(click, isClick);
        Assert.Equal(drag, isDrag);
    }

    [Fact]
    public void A_drag_counts_height_moves_against_the_screen_height()
    {
        // 5 of 500 pixels is 0.01; measured against the width it would be 0.005.
        var distance = OnDevice.Run(() => G.relativeDragDistance(new Vector3(0, 0, 0), new Vector3(0, 5, 0)));
        Assert.Equal(0.01f, distance, 5);
    }

    /// <summary>
    /// Pixels divided by dpi give widths of 2.4, 6 and 40 inches. The first reaches the upper limit
    /// and the third the lower one. A dpi of 0 gives no usable width and reads as the lower limit.
    /// </summary>
    [Theory]
    [InlineData(240, 100, 0.065)]
    [InlineData(600, 100, 0.04)]
    [InlineData(4000, 100, 0.038)]
    [InlineData(1000, 0, 0.038)]
    public void The_hit_distance_widens_on_small_screens_within_its_limits(int widthPixels, float dpi, double expected)
    {
        var distance = OnDevice.Run(() => G.MaxHitDistance, width: widthPixels, dpi: dpi);
        Assert.Equal(expected, distance, 4);
    }

    [Fact]
    public void The_distance_from_a_ray_does_not_depend_on_the_direction_length()
    {
        var target = new Vector3(1, 0, 0);
        var hit = Vector3.Zero;
        // The ray runs along z and passes the target at 1. Without normalising the direction, its
        // length of 5 would distort the result.
        Assert.Equal(1f, G.DistanceFromHit(target, hit, new Vector3(0, 0, 5)), 5);
        Assert.Equal(0f, G.DistanceFromHit(target, hit, new Vector3(3, 0, 0)), 5);
    }

    /// <summary>
    /// Sides 0 and 2 lie at negative and positive z and are read along x, sides 1 and 3 at positive
    /// and negative x and read along z. The sign flips on sides 2 and 3, so the direction turns
    /// with the side.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, -0.38f, 0.1f)]
    [InlineData(1, 0.38f, 0.2f, 0.2f)]
    [InlineData(2, 0.1f, 0.40f, -0.1f)]
    [InlineData(3, -0.41f, 0.3f, -0.3f)]
    public void A_point_on_a_side_edge_reads_its_place_along_that_edge(int side, float x, float z, float along)
    {
        var coordinate = G.GetCoordinateAlongTableEdge(new Vector3(x, 0, z), side);
        Assert.NotNull(coordinate);
        Assert.Equal(along, coordinate!.Value, 5);
    }

    /// <summary>
    /// In order: too far in, too far out, on the opposite edge, and a side that does not exist.
    /// Side 4 gives null and does not wrap round to side 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, -0.3f)]
    [InlineData(0, 0.1f, -0.42f)]
    [InlineData(1, -0.38f, 0)]
    [InlineData(4, 0, -0.38f)]
    public void A_point_off_the_edge_strip_has_no_place_along_it(int side, float x, float z) =>
        Assert.Null(G.GetCoordinateAlongTableEdge(new Vector3(x, 0, z), side));

    /// <summary>
    /// The pitch is 90 throughout, and sides 1 to 3 have a yaw of 360 - 90 × side. Side 7 falls
    /// back to 0; wrapped round to side 3 it would give 90.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 270)]
    [InlineData(2, 180)]
    [InlineData(3, 90)]
    [InlineData(7, 0)]
    public void Texts_along_a_side_turn_to_face_it(int side, float yaw) =>
        Assert.Equal(new Vector3(90, yaw, 0), G.GetTextEulerAlongSide(side));
}
