using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>What a tag change does to the turn and to a tile's sideways state, by where it comes from and how it lies.</summary>
public class TagChangeRuleTests
{
    const int TURN_BEFORE = 2;

    [Theory]
    [InlineData("Wall", "Player1Cemetery", true, 1, false)]             // a discard straight from the wall passes the turn, even face down
    [InlineData("Player1Hand", "Player1Cemetery", false, 1, false)]     // a discard from the hand passes it on
    [InlineData("Player1Hand", "Player1Cemetery", true, TURN_BEFORE, false)]
    [InlineData("Player3Cemetery", "Player1Cemetery", false, TURN_BEFORE, false)] // from one pile to another: no turn
    [InlineData("Player3Cemetery", "Player1Hand", false, 0, true)]      // a claim into the hand: the turn, and a tile that lies sideways once melded
    [InlineData("Player3Cemetery", "Player1Hand", true, TURN_BEFORE, false)]
    [InlineData("Player3Cemetery", "Player1Exposed", false, TURN_BEFORE, true)]
    [InlineData("Player1Hand", "Player1Exposed", false, 0, false)]      // a meld from the hand takes the turn
    [InlineData("Counter", "Player1Exposed", false, TURN_BEFORE, true)]
    [InlineData("Player1Exposed", "Player1Hand", false, TURN_BEFORE, false)]
    public void A_tag_change_passes_or_takes_the_turn_and_lays_claimed_tiles_sideways(string from, string to, bool faceDown, int turnAfter,
        bool sideways)
    {
        var tables = new TileTables(4, latencyMs: 20, jitterMs: 0);
        tables.On(0, table =>
        {
            var tile = table.TileC(table.WallIdxToTileIdxPlease(80))!;
            if (from != "Wall")
            {
                tile.removeTagPlease(0);
                tile.addTagPlease(from, Vector3.Zero, 1, 0);
            }
            // The table reads a tile's face from its last placement, its owner's pose from the transform.
            var euler = faceDown ? new Vector3(0, 0, 180) : Vector3.Zero;
            tile.Transform.EulerAngles = euler;
            tile.SaveTilePlacement(tile.Transform.Position, euler, tile.Transform.LocalScale);
            table.SetTurnIndicators(TURN_BEFORE);

            tile.updateTagPlease(to, Vector3.Zero, 2, 0);
            Assert.Equal(to, tile.GameObject.Tag);
            Assert.Equal(turnAfter, table.LastTurnSide);
            Assert.Equal(sideways, tile.IsSidewaysTile);
        });
    }

    [Fact]
    public void Without_sideways_tiles_a_claimed_tile_lies_as_any_other()
    {
        var tables = new TileTables(4, latencyMs: 20, jitterMs: 0);
        tables.On(0, table =>
        {
            Globals.sidewaysInExposed = false;
            var tile = table.TileC(table.WallIdxToTileIdxPlease(80))!;
            tile.removeTagPlease(0);
            tile.addTagPlease("Player3Cemetery", Vector3.Zero, 1, 0);
            tile.updateTagPlease("Player1Exposed", Vector3.Zero, 2, 0);
            Assert.False(tile.IsSidewaysTile);
            Assert.Equal("Player1Cemetery", tile.getTagFromPositionPlease(Vector3.Zero));
        });
    }
}
