/*
 * Sends wall and restore messages with unusable arguments from device 1 and checks that device 0
 * keeps its table and one warning is logged. The theory compares State before and after the call.
 * The dora test saves a valid record, alters one number in it and sends it as a restore. Both
 * count warnings before the call, so that earlier ones don't matter.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Simulation.Tiles;

public class BadWallMessageTests
{
    /// <summary>
    /// Comparisons such as &lt; and &gt; with NaN are false, so a plain "too far?" check would let
    /// this vector through.
    /// </summary>
    static readonly Vector3 NotANumber = new(float.NaN, 0, 0);

    /// <summary>Messages on the tile in wall slot 81 (or, for the kong box, on the table), as another device might send them.</summary>
    public static TheoryData<bool, string, object?[]> BadMessages() => new()
    {
        { false, "ShiftStackPrettyPlease", [Vector3.Zero, NotANumber, 0.6f, Vector3.Zero, true] },
        { false, "ShiftStackPrettyPlease", [Vector3.Zero, Vector3.Zero, float.NaN, Vector3.Zero, false] },
        { false, "FlipTilePlease", [NotANumber, Vector3.Zero, 0.6f] },
        { false, "FlipTilePlease", [Vector3.Zero, Vector3.Zero, -1f] },
        { false, "fixTilePlacementOnWall", [new Vector3(5, 0, 0)] },
        { false, "fixTilePlacementOnWall", [NotANumber] },
        { false, "PlaceCounterTilePlease", [Vector3.Zero, NotANumber] },
        { true, "setKongBoxedPlease", [144, true] },
        { true, "setKongBoxedPlease", [-1, true] },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_malformed_wall_message_from_another_device_is_dropped_with_one_warning_and_changes_nothing(bool onTable, string message, object?[] args)
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        // Messages go to a tile's view, so the slot is first turned into the tile lying there.
        var viewId = tables.On(0, table => onTable ? table.ViewId : table.TileC(table.WallIdxToTileIdxPlease(81))!.ViewId);
        var before = State(tables, 0);
        // Counted over the whole log, so an extra warning from the sending device would fail the
        // test too.
        var warnings = tables.Sim.Logs.Lines(LogLevel.Warning).Count;

        tables.Sim[1].Run(() => TableNetwork.Current.Client!.Call(viewId, message, CallTarget.Others, args));
        tables.Sim.Seconds(0.5);

        Assert.Equal(before, State(tables, 0));
        Assert.Equal(warnings + 1, tables.Sim.Logs.Lines(LogLevel.Warning).Count);
        tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void Restored_dora_shifts_that_would_move_stacks_off_the_table_are_dropped_with_one_warning()
    {
        var tables = new TileTables(2, latencyMs: 20, jitterMs: 0);
        var (viewId, record) = tables.On(0, table =>
        {
            // The shift exists only to get into the saved record. It is cleared after saving, so
            // the list found empty at the end means the restore added nothing.
            table.ExtraShifts[0].AddDoraShift(false, table.getSectionStartWallIdx(0) + 20);
            var data = new ReloadManager.ExtraData();
            table.SaveGameDataTo(data);
            table.ExtraShifts[0].Clear();
            // Raises one number of the saved shift and keeps its wall index: for index 54,
            // ",1,1,54," becomes ",1,30,54,". Replace leaves the text as it is when nothing
            // matches, so this depends on the record's layout.
            return (table.ViewId, data.ToString().Replace($",1,1,{table.getSectionStartWallIdx(0) + 20},", $",1,30,{table.getSectionStartWallIdx(0) + 20},"));
        });
        var warnings = tables.Sim.Logs.Count(LogLevel.Warning, "off the table");

        tables.ReloadingFrom(1);
        tables.Sim[1].Run(() => TableNetwork.Current.Client!.Call(viewId, "RestoreGameDataPlease", CallTarget.Others, [record]));
        tables.Sim.Seconds(0.5);

        Assert.Empty(tables.On(0, table => table.ExtraShifts[0].Shifts));
        Assert.Equal(warnings + 1, tables.Sim.Logs.Count(LogLevel.Warning, "off the table"));
    }

    /// <summary>
    /// Tiles and KongBoxed are sorted, so their order in the collections can't make two equal
    /// tables differ. As text, a NaN position would also show up as a change.
    /// </summary>
    static string State(TileTables tables, int device) => tables.On(device, table => string.Join(";",
        string.Join(",", table.TileControllers.OrderBy(tile => tile.Idx).Select(tile => tile.GameObject.Tag + tile.Transform.Position + tile.PlacedPosition)),
        table.wallFront, table.wallBack, table.WallShiftedIdx, string.Join(",", table.KongBoxed.Order()),
        string.Join("|", table.ExtraShifts.Select(shifts => shifts.Shifts.Count))));
}
