/*
 * Checks the Euler angles that TileController gives tiles and reads back from them. X tells how a
 * hand tile stands or lies, Y which side it faces, and a sideways tile has a yaw a quarter away
 * from its side's upright one. The hand angles also depend on the table's turned and revealed
 * state, which the first test changes through the controller after checking the plain cases.
 */
using System.Numerics;
using MahjongTable.Game.Tests.Table;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Tiles;

public class TileOrientationTests
{
    [Theory]
    [InlineData(0, 180)]
    [InlineData(1, 90)]
    [InlineData(2, 0)]
    [InlineData(3, 270)]
    public void A_hand_tile_faces_its_side_standing_leaning_face_up_or_face_down(int side, float yaw)
    {
        using var table = new TestTable();
        Assert.Equal(new Vector3(90, yaw, 0), TileController.EulerForNonRotatedHand(false, side, false, false));
        Assert.Equal(new Vector3(ShadowTilt.DEFAULT_ANGLE, yaw, 0), TileController.EulerForNonRotatedHand(true, side, false, false));
        Assert.Equal(new Vector3(180, yaw, 0), TileController.EulerForNonRotatedHand(false, side, true, false));
        Assert.Equal(new Vector3(0, yaw, 0), TileController.EulerForNonRotatedHand(true, side, true, true));

        // The same arguments gave the leaning angle above; the turned state now overrides them
        // with 180.
        table.Controller.TurnHandPlease(true, side);
        Assert.Equal(180, TileController.EulerForNonRotatedHand(true, side, false, false).X);
        table.Controller.RevealHandPlease(true, side);
        // The hand is still turned, so 0 shows that revealing wins over turning.
        Assert.Equal(0, TileController.EulerForNonRotatedHand(false, side, true, false).X);
    }

    [Theory]
    [InlineData(0, 180, 90)]
    [InlineData(1, 90, 0)]
    [InlineData(2, 0, 270)]
    [InlineData(3, 270, 180)]
    public void Sideways_tiles_turn_a_quarter_further_and_are_recognised_as_such(int side, float upright, float sideways)
    {
        // Only the yaw is replaced: 123 is discarded, while 30 and 7 must come through.
        var euler = new Vector3(30, 123, 7);
        Assert.Equal(new Vector3(30, upright, 7), TileController.TurnEulerSideways(false, side, euler));
        Assert.Equal(new Vector3(30, sideways, 7), TileController.TurnEulerSideways(true, side, euler));
        Assert.False(TileController.IsSideways(new Vector3(0, upright, 0), side));
        Assert.True(TileController.IsSideways(new Vector3(0, sideways, 0), side));
        // 44 degrees off is still nearest to the sideways quarter.
        Assert.True(TileController.IsSideways(new Vector3(0, sideways + 44, 0), side));
    }

    [Fact]
    public void A_half_quarter_turn_counts_towards_the_even_quarter()
    {
        // 45 / 90 = 0.5 rounds to quarter 0, upright for side 0. Below, 135 / 90 = 1.5 rounds to
        // 2, a quarter away from side 1's upright 90; rounding down would make it upright.
        Assert.False(TileController.IsSideways(new Vector3(0, 45, 0), 0));
        Assert.True(TileController.IsSideways(new Vector3(0, 135, 0), 1));
    }

    [Fact]
    public void Flipping_turns_the_tile_over_and_face_down_is_read_from_the_roll()
    {
        Assert.Equal(new Vector3(10, 20, 30), TileController.FlipEulerAngles(false, new Vector3(10, 20, 30)));
        Assert.Equal(new Vector3(0, 200, 180), TileController.FlipEulerAngles(true, new Vector3(0, 20, 0)));
        // Yaw and roll each gain 180 and wrap at 360.
        Assert.Equal(new Vector3(0, 0, 0), TileController.FlipEulerAngles(true, new Vector3(0, 180, 180)));
        // Pitch 180 with yaw 180 is the same rotation as roll 180 alone. The trip through a
        // rotation is needed because the angles as written have roll 0.
        Assert.True(TileController.IsFaceDown(Engine.Transform.EulerFromRotation(Engine.Transform.RotationFromEuler(new Vector3(180, 180, 0)))));
        Assert.False(TileController.IsFaceDown(new Vector3(90, 180, 0)));
    }
}
