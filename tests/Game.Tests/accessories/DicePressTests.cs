using MahjongTable.Engine;
using MahjongTable.Game.Tests.SharedHelpers;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Accessories;

/// <summary>The tiles and the dice competing for one press; the maximum hit distance is 0.05 throughout.</summary>
public class DicePressTests
{
    const float MAX_HIT = 0.05f;

    /// <summary>The chosen tile's distance from the ray (−1: no tile near), whether a die is hit, the dice's distance, whether they accept.</summary>
    [Theory]
    [InlineData(0f, true, 0f, true, false)]
    [InlineData(0.01f, true, 0.03f, true, true)]
    [InlineData(-1f, false, 0.04f, true, true)]
    [InlineData(-1f, false, 0.06f, true, false)]
    [InlineData(-1f, false, 0.04f, false, false)]
    [InlineData(0.01f, false, 0.02f, true, false)]
    [InlineData(0.03f, false, 0.02f, true, true)]
    [InlineData(0.03f, false, 0.02f, false, false)]
    [InlineData(0.01f, true, 0.03f, false, false)]
    public void The_dice_take_a_press_only_as_the_nearer_receiver_and_only_when_they_accept_it(float tileDistance, bool diceHit, float diceDistance,
        bool accepts, bool diceTake)
    {
        var taken = OnDevice.Run(() =>
        {
            var tile = tileDistance < 0 ? null : new GameObject("tile").AddBehaviour<TileController>();
            var choice = new TilePressChoice(tile, null, tile == null ? TilePressChoice.NONE : tileDistance);
            return GameController.DiceTakePress(choice, diceHit, diceDistance, MAX_HIT, () => accepts);
        });
        Assert.Equal(diceTake, taken);
    }
}
