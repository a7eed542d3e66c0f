/*
 * Checks where dice may lie on the table, with x and z as the table plane and four corner areas
 * numbered 0 to 3. DiceController turns a point into an area, and an area with a die index into a
 * resting place, which is an anchor plus an offset. WindIndicator.EulerFor supplies the turn that
 * carries seat 0's layout to the other corners. The calls are static and run here without a device
 * being entered.
 */
using System.Numerics;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tests.Accessories;

public class DiceGeometryTests
{
    /// <summary>
    /// Both coordinates must lie in the corner band: a size of 0.24 is still out, 0.241 is in, 0.4
    /// is in and 0.41 is out. The signs then choose the area, so (0.3, -0.3) is 1, and null means
    /// no corner.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, -0.3f, 0)]
    [InlineData(0.3f, -0.3f, 1)]
    [InlineData(0.3f, 0.3f, 2)]
    [InlineData(-0.3f, 0.3f, 3)]
    [InlineData(-0.24f, -0.3f, null)]
    [InlineData(-0.241f, -0.241f, 0)]
    [InlineData(-0.41f, -0.3f, null)]
    [InlineData(0.4f, 0.4f, 2)]
    [InlineData(0, -0.3f, null)]
    [InlineData(0, 0, null)]
    public void Only_the_four_corners_hold_dice(float x, float z, int? area) =>
        Assert.Equal(area, DiceController.getDiceArea(new Vector3(x, 0.011f, z)));

    /// <summary>
    /// Quarters include their borders and the lowest number wins, so (0, 0.1) fails 0 and 1 on z
    /// and lands in 2 although 3 touches it too.
    /// </summary>
    [Theory]
    [InlineData(0, -0.1f, 0)]
    [InlineData(0.1f, 0, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(0.1f, 0.1f, 2)]
    [InlineData(0, 0.1f, 2)]
    [InlineData(-0.1f, 0, 0)]
    [InlineData(-0.1f, 0.2f, 3)]
    public void A_drop_goes_to_the_quarter_of_the_table_and_the_first_quarter_that_takes_a_border(float x, float z, int area) =>
        Assert.Equal(area, DiceController.getTargetDiceArea(new Vector3(x, 0, z)));

    /// <summary>The creation places: the anchor of seat 0's corner plus each die's offset.</summary>
    [Theory]
    [InlineData(0, true, -0.3395f, 0.011f, -0.3335f)]
    [InlineData(1, true, -0.3125f, 0.011f, -0.32f)]
    [InlineData(2, true, -0.3395f, 0.011f, -0.3065f)]
    [InlineData(0, false, -0.3395f, 0.011f, -0.32f)]
    [InlineData(1, false, -0.3125f, 0.011f, -0.32f)]
    public void The_dice_of_a_new_table_lie_in_seat_0s_corner(int die, bool dice3, float x, float y, float z)
    {
        var place = DiceController.RestingPosition(0, die, dice3);
        Assert.Equal(x, place.X, 5);
        Assert.Equal(y, place.Y, 5);
        Assert.Equal(z, place.Z, 5);
    }

    [Fact]
    public void Each_corner_turns_the_group_so_it_looks_the_same_from_its_seat()
    {
        for (var area = 0; area < 4; area++)
            for (var die = 0; die < 3; die++)
            {
                // Seat 0's offset turned by the wind plaque's angle must match, compared to five
                // decimals because the rotation rounds.
                var offset = DiceController.GetDiceOffsetPlease(area, die, true);
                var inSeat0 = DiceController.GetDiceOffsetPlease(0, die, true);
                var turned = Vector3.Transform(inSeat0, Engine.Transform.RotationFromEuler(WindIndicator.EulerFor(area)));
                Assert.Equal(turned.X, offset.X, 5);
                Assert.Equal(turned.Z, offset.Z, 5);
                Assert.Equal(area, DiceController.getDiceArea(DiceController.RestingPosition(area, die, true)));
            }
        // An area outside 0 to 3 gives a zero vector for the offset and for the anchor.
        Assert.Equal(Vector3.Zero, DiceController.GetDiceOffsetPlease(7, 0, false));
        Assert.Equal(Vector3.Zero, DiceController.GetDiceAnchor(-1));
    }

    [Fact]
    public void Dice_from_a_snapshot_of_three_dice_at_a_table_that_cannot_have_three_take_two_dice_places()
    {
        var main = DiceController.RestingPosition(2, 0, true);
        var other = DiceController.RestingPosition(2, 1, true);
        var third = DiceController.RestingPosition(2, 2, true);
        // Die 1 has the same place in both layouts, so die 0 alone moves and die 2 is hidden. With
        // the last argument false the third die keeps its place.
        Assert.Equal(DiceController.RestingPosition(2, 0, false), DiceController.CorrectDicePosition(main, 0, true));
        Assert.Equal(other, DiceController.CorrectDicePosition(other, 1, true));
        Assert.Equal(DiceController.HIDDEN_POSITION, DiceController.CorrectDicePosition(third, 2, true));
        Assert.Equal(third, DiceController.CorrectDicePosition(third, 2, false));
        // A position in no corner area comes back unchanged even with the flag set.
        var offTheCorners = new Vector3(0.1f, 0.011f, 0.1f);
        Assert.Equal(offTheCorners, DiceController.CorrectDicePosition(offTheCorners, 0, true));
    }

    /// <summary>
    /// The index is the digit in the name less one; a digit of 4 or a name too short to have one
    /// falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("Dice1(Clone)", 0)]
    [InlineData("Dice2", 1)]
    [InlineData("Dice3(Clone)", 2)]
    [InlineData("Dice4", 0)]
    [InlineData("Dic", 0)]
    public void A_die_knows_its_index_from_its_name(string name, int idx) => Assert.Equal(idx, DiceController.GetDiceIdx(name));

    /// <summary>
    /// The angle is 360 less 90 for each seat step, with seat 0 left at 0, so side 1 gives 270.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 270)]
    [InlineData(2, 180)]
    [InlineData(3, 90)]
    public void The_wind_plaque_turns_East_towards_the_seat_of_the_dice(int side, float y) =>
        Assert.Equal(new Vector3(0, y, 0), WindIndicator.EulerFor(side));
}
