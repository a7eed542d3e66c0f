/*
 * Sends malformed tag messages from device 1 and checks that device 0 drops each with a single
 * warning and an unchanged table. The calls go straight through the room client, so they do not
 * pass through the game's own sending methods. State renders the table as text before and after,
 * and the warning count is compared with one taken just before the call.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Simulation.Tiles;

public class BadTagMessageTests
{
    /// <summary>
    /// Most rows break one argument of an otherwise plausible call: an unknown or null tag, side 4
    /// beyond the range 0 to 3, side 0 sent by the player of side 1, a NaN or infinite coordinate,
    /// or 200 entries where the table has 144 tiles. The last row leaves out two arguments.
    /// </summary>
    public static TheoryData<string, object?[]> BadMessages() => new()
    {
        { "updateTagMsg", ["Player9Hand", Vector3.Zero, 0, 1] },
        { "updateTagMsg", [null, Vector3.Zero, 0, 1] },
        { "updateTagMsg", ["Player1Hand", Vector3.Zero, 0, 4] },
        { "updateTagMsg", ["Player1Hand", Vector3.Zero, 0, 0] },
        { "updateTagMsg", ["Player1Hand", new Vector3(float.NaN, 0, 0), 0, 1] },
        { "addTagMsg", ["Wall", new Vector3(0, float.PositiveInfinity, 0), 0, 1] },
        { "addTagMsg", ["Riichi", Vector3.Zero, 0, 1] },
        { "FixPlayerTileSpacingPlease", [7, -1, Array.Empty<int>()] },
        { "FixPlayerTileSpacingPlease", [1, -1, new int[200]] },
        { "updateTagMsg", ["Player1Hand", Vector3.Zero] },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_malformed_tag_message_from_another_device_is_dropped_with_one_warning_and_changes_nothing(string message, object?[] args)
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var tileIdx = tables.On(0, table => table.WallIdxToTileIdxPlease(80));
        var viewId = tables.On(0, table => table.TileC(tileIdx)!.ViewId);
        var before = State(tables, 0);
        var warnings = tables.Sim.Logs.Lines(LogLevel.Warning).Count;

        // CallTarget.Others leaves the sender out, so with two devices only device 0 receives the
        // message and exactly one warning is due.
        tables.Sim[1].Run(() => TableNetwork.Current.Client!.Call(viewId, message, CallTarget.Others, args));
        tables.Sim.Seconds(0.5);

        Assert.Equal(before, State(tables, 0));
        Assert.Equal(warnings + 1, tables.Sim.Logs.Lines(LogLevel.Warning).Count);
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_tag_message_for_a_tile_that_does_not_exist_is_dropped_with_one_warning()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var before = State(tables, 0);
        tables.Sim[1].Run(() => TableNetwork.Current.Client!.Call(987654, "updateTagMsg", CallTarget.Others, ["Player1Hand", Vector3.Zero, 0, 1]));
        tables.Sim.Seconds(0.5);
        Assert.Equal(before, State(tables, 0));
        // The text contains the unused view id, so an absolute count works here without a
        // baseline.
        Assert.Equal(1, tables.Sim.Logs.Count(LogLevel.Warning, "missing object 987654"));
    }

    /// <summary>
    /// Tiles are sorted by index so that the order of the controller list cannot make two equal
    /// tables look different.
    /// </summary>
    static string State(TileTables tables, int device) => tables.On(device, table => string.Join(";",
        string.Join(",", table.TileControllers.OrderBy(tile => tile.Idx).Select(tile => tile.GameObject.Tag + tile.Transform.Position)),
        string.Join(",", Enumerable.Range(0, 4).Select(table.GetNumHandTilesInfo)), table.NumWallTilesInfo, table.wallFront, table.LastTurnSide));
}
