/*
 * Drives the table's tile tracking on four simulated devices and checks that they end with the
 * same table under several latencies. Moves go out from different devices through FourTables,
 * Settle waits for the devices to agree on a chosen value, and the test compares the devices with
 * each other before it checks absolute numbers. The string helpers turn a table into text that
 * Settle and Assert can compare in one step. A second test disconnects one device and checks that
 * it still knows its side.
 */
using MahjongTable.Game;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Simulation.table;

public class TrackingSimulationTests
{
    static readonly string[] Names = { "Tiger", "apple", "Moon", "bee" };

    static string Hand(int side) => TableSide.GetTag(side) + "Hand";

    static string Pile(int side) => TableSide.GetTag(side) + "Cemetery";

    /// <summary>
    /// Saves into a fresh record and returns its text, so one comparison covers whatever
    /// SaveGameDataTo writes.
    /// </summary>
    static string GameData(GameController table)
    {
        var data = new ExtraData();
        table.SaveGameDataTo(data);
        return data.ToString();
    }

    /// <summary>
    /// Entries stay in pile order, so devices holding the same discards in a different order do not
    /// match.
    /// </summary>
    static string Piles(GameController table) =>
        string.Join(" | ", table.Cemeteries.Select(pile => string.Join(",", pile.Entries.Select(e => e._tileIdx))));

    static string Counts(GameController table) =>
        string.Join(",", Enumerable.Range(0, 4).Select(table.GetNumHandTilesInfo)) + " " + table.InfoWallText;

    [Theory]
    [InlineData(20, 0)]
    [InlineData(60, 45)]
    [InlineData(150, 140)]
    public void The_same_tag_messages_from_different_devices_leave_every_device_with_the_same_table(int latencyMs, int jitterMs)
    {
        var table = new FourTables(Names, latencyMs, jitterMs);
        // The script is written by side but moves are sent by device, and the two differ: device 0
        // sits on side 3. ToDictionary throws if two devices share a side.
        var device = Enumerable.Range(0, 4).ToDictionary(table.SideOf, i => i);
        Assert.Equal(new[] { 0, 1, 2, 3 }, device.Keys.Order());
        Assert.Equal(3, table.SideOf(0));

        // The east player breaks the wall; then everybody draws from the front in turn.
        table.Move(device[0], 41, "Wall", Hand(0));
        table.Settle(t => (t.wallFront, t.wallBack), "the break");
        for (var round = 0; round < 3; round++)
            for (var side = 0; side < 4; side++)
            {
                // The drawing device reads its own front tile, so the Settle after each draw must
                // finish before the next player looks. After the break at 41 the draws take 40
                // down to 29: side 0 gets 40, 36 and 32, side 3 gets 37, 33 and 29.
                var front = table.On(device[side], t => t.wallFront);
                table.Move(device[side], front, "Wall", Hand(side));
                table.Settle(t => t.wallFront, "the draw of side " + side);
            }

        // Two players put a tile on the same pile in the same frame, and every player discards at once.
        table.Move(device[0], 40, Hand(0), Pile(1));
        table.Move(device[2], 38, Hand(2), Pile(1));
        table.Move(device[1], 39, Hand(1), Pile(1));
        table.Move(device[3], 37, Hand(3), Pile(3));
        table.Settle(Piles, "the discards");

        // A replacement tile from the back, the last drawn tile put back at the front, a loose tile on the
        // wall, a discard taken back, a hand shown and a hand laid down, all at once from different devices.
        table.Move(device[2], 43, "Wall", Hand(2));
        table.Settle(t => t.wallBack, "the replacement draw");
        // With 28 at the front, the next higher wall slot is the one tile 29 was drawn from, so
        // putting 29 there moves the front back to 29.
        var frontSlot = table.On(device[3], t => t.wallIdxToPosition(t.TileIdxToWallIdxPlease(t.wallFront) + 1));
        table.Move(device[3], 29, Hand(3), "Wall", frontSlot);
        table.Move(device[1], 35, Hand(1), "Wall", new System.Numerics.Vector3(0.01f, 0.0062f, 0.02f));
        table.Move(device[0], 38, Pile(1), Hand(0));
        table.On(device[2], t => t.RevealHand(true));
        table.On(device[1], t => t.TurnHand(true));
        table.Settle(GameData, "the game data");

        for (var i = 1; i < 4; i++)
        {
            Assert.Equal(table.On(0, GameData), table.On(i, GameData));
            Assert.Equal(table.On(0, Piles), table.On(i, Piles));
            Assert.Equal(table.On(0, Counts), table.On(i, Counts));
            Assert.Equal(table.On(0, t => t.LastTurnSide), table.On(i, t => t.LastTurnSide));
        }
        Assert.Equal((29, 42), table.On(0, t => (t.wallFront, t.wallBack)));
        Assert.Equal(new[] { 35 }, table.On(0, t => t.WallLoose.ToArray()));
        Assert.Equal(new[] { 39, 40 }, table.On(0, t => t.Cemeteries[1].Entries.Select(e => e._tileIdx).Order().ToArray()));
        // Side 0 drew 41, 40, 36 and 32, discarded 40 and took 38: 4. Side 1 drew three and gave
        // up 39 and 35: 1. Side 2 drew three, discarded 38 and drew 43: 3. Side 3 gave up 37 and
        // 29: 1. The wall is 144 - 14 drawn + 2 returned = 132.
        Assert.Equal("4,1,3,1 wall 132", table.On(0, Counts));
        Assert.Equal(2, table.On(0, t => t.LastTurnSide));
        Assert.True(table.On(0, t => t.IsHandRevealed(2) && t.IsHandFaceDown(1)));
        Assert.Equal(("hand 3", "<size=85%>1 4 1"), table.On(device[2], t => (t.InfoHandText, t.InfoHandExtraText)));
        // The extra text lists the other hands in descending side order from the player's own:
        // side 3 sees sides 2, 1 and 0 as 3, 1, 4.
        Assert.Equal(("hand 1", "<size=85%>3 1 4"), table.On(device[3], t => (t.InfoHandText, t.InfoHandExtraText)));
    }

    [Fact]
    public void After_a_disconnection_the_local_side_is_still_known()
    {
        var table = new FourTables(Names, 20, 0);
        var side = table.SideOf(2);
        table.Sim[2].Run(() => Game.Network.TableNetwork.Current.Disconnect());
        table.Sim.Until(() => table.Sim[2].Run(() => !Game.Network.TableNetwork.Current.IsConnected), FourTables.MAX_FRAMES, "the disconnection");

        // The actor number is lost with the connection, so the side cannot be looked up from it
        // any more.
        Assert.Equal(-1, table.Sim[2].Run(() => Game.Network.TableNetwork.Current.LocalActor));
        Assert.Equal(side, table.SideOf(2));
        Assert.Equal(TableSide.GetTag(side), table.Sim[2].Run(() => TableSide.LocalTag));
    }
}
