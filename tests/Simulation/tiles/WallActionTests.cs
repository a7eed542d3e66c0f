using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>
/// Four players work on one wall through their pointers, over links with latency and jitter: they open it
/// at a stack and close it again, open it once more and draw, turn two dora indicators of one section,
/// push the kong box back, draw from both ends, and let the shifted stack come back into line. Every
/// device must end with the same wall, the same poses and the same dump.
/// </summary>
public class WallActionTests
{
    [Fact]
    public void Every_device_ends_with_the_same_wall_after_the_wall_actions()
    {
        var tables = new TileTables(4, latencyMs: 40, jitterMs: 20);
        var pointer = new TablePointer(tables);
        var section = tables.SideOf(1);
        var start = tables.On(0, table => table.getSectionStartWallIdx(section));
        int At(int offset) => tables.On(0, table => table.WallIdxToTileIdxPlease(start + offset));
        var opened = At(11);

        // A click on a top tile of the closed wall opens it there, the stack moved out towards the centre.
        var inLine = tables.On(0, table => table.TileC(opened)!.PlacedPosition);
        pointer.Play(pointer.Click(1, opened));
        tables.Settle(table => (table.wallFront, table.wallBack), "the wall opened");
        Assert.Equal((opened, At(13)), tables.On(2, table => (table.wallFront, table.wallBack)));
        Assert.Equal(0.01f, Vector3.Distance(inLine, tables.On(3, table => table.TileC(opened)!.PlacedPosition)), 1e-5f);

        // A click on another top tile closes it again and puts the stack back.
        pointer.Play(pointer.Click(2, At(31)));
        tables.Settle(table => table.IsWallClosed, "the wall closed");
        Assert.True(tables.On(3, table => table.IsWallClosed));
        AssertNear(inLine, tables.On(3, table => table.TileC(opened)!.PlacedPosition));

        pointer.Play(pointer.Click(1, opened));
        tables.Settle(table => table.wallFront, "the wall opened again");
        DrawFront(tables, pointer, 2);
        DrawFront(tables, pointer, 3);
        DrawFront(tables, pointer, 2);
        Assert.Equal((At(8), At(13)), tables.On(1, table => (table.wallFront, table.wallBack)));

        // Two dora indicators of one section: a click shifts the stack out, a second turns its top tile.
        foreach (var indicator in new[] { At(19), At(21) })
        {
            pointer.Play(pointer.Click(3, indicator));
            tables.Settle(table => table.WallShiftedIdx, "the dora stack shifted");
            Assert.Equal(indicator, tables.On(0, table => table.WallShiftedIdx));
            pointer.Play(pointer.Click(3, indicator));
            tables.Settle(table => (table.WallShiftedIdx, Shifts(table, section)), "the dora indicator turned");
        }
        Assert.Equal($"{start + 18}:1,{start + 20}:1", tables.On(1, table => Shifts(table, section)));
        Assert.All(new[] { At(19), At(21) }, indicator => Assert.False(tables.On(2, table => table.TileC(indicator)!.IsPlacedFaceDown)));

        // The stack six stacks up from the back is pushed back along the wall with everything down to the back.
        var boxing = At(25);
        var pushed = tables.On(0, table =>
            table.TileC(boxing)!.Transform.Position - 0.03f * GameController.GetWallSectionDirection(section)) with { Y = 0 };
        pointer.Play(pointer.Drag(0, boxing, pushed));
        tables.Settle(table => string.Join(",", table.KongBoxed.Order()), "the kong box");
        var expectedBox = Enumerable.Range(12, 14).Select(At).Order();
        Assert.Equal(expectedBox, tables.On(2, table => table.KongBoxed.Order()));

        // The back's stack of a dora-shifted section is shifted out; the player who draws up to it puts it back.
        var nextBack = At(15);
        DrawBack(tables, pointer, 1);
        pointer.Play(pointer.Click(3, nextBack));
        tables.Settle(table => table.WallShiftedIdx, "the next back stack shifted");
        Assert.Equal(nextBack, tables.On(0, table => table.WallShiftedIdx));
        DrawBack(tables, pointer, 1);
        tables.Settle(table => (table.wallBack, table.WallShiftedIdx), "the shifted stack back in line");
        tables.Sim.Seconds(3);
        Assert.Equal((nextBack, -1), tables.On(2, table => (table.wallBack, table.WallShiftedIdx)));
        // Only the drawing player's device put it back: nobody else reached for the stack's tiles.
        var drawer = tables.Sim[1].Run(() => TableNetwork.Current.LocalActor);
        Assert.All(new[] { nextBack, At(14) }, tileIdx => Assert.Equal(drawer, tables.On(0, table => table.TileC(tileIdx)!.OwnerActor)));
        Assert.False(tables.On(0, table => table.KongBoxed.Contains(At(12))), "a drawn tile leaves the kong box");

        tables.Settle(WallState, "the same wall");
        tables.Settle(device => tables.Sim[device].Run(() => TableDump.Write(GameController.one)), "the same dump");
        var poses = Enumerable.Range(0, 4).Select(device => tables.On(device, WallPoses)).ToList();
        foreach (var other in poses.Skip(1))
            foreach (var (tileIdx, pose) in poses[0])
                AssertNear(pose, other[tileIdx]);
        tables.Sim.Logs.AssertNoErrors();
    }

    static void DrawFront(TileTables tables, TablePointer pointer, int device) => Draw(tables, pointer, device, table => table.wallFront);

    static void DrawBack(TileTables tables, TablePointer pointer, int device) => Draw(tables, pointer, device, table => table.wallBack);

    static void Draw(TileTables tables, TablePointer pointer, int device, Func<GameController, int> end)
    {
        var tileIdx = tables.On(device, end);
        var side = tables.SideOf(device);
        pointer.Play(pointer.Drag(device, tileIdx, LocalFrame.Point(side, 0.32f, 0.1f * device - 0.15f, 0)));
        tables.Settle(table => table.TileC(tileIdx)!.GameObject.Tag, "the drawn tile's tag");
        Assert.Equal(TableSide.GetTag(side) + "Hand", tables.On(0, table => table.TileC(tileIdx)!.GameObject.Tag));
        tables.Settle(table => (table.wallFront, table.wallBack), "the wall's ends");
    }

    static string Shifts(GameController table, int section) =>
        string.Join(",", table.ExtraShifts[section].Shifts.Select(pair => pair.WallIdx + ":" + pair.Count));

    static string WallState(GameController table) => string.Join(";", table.wallFront, table.wallBack, table.WallShiftedIdx,
        string.Join(",", table.KongBoxed.Order()), string.Join("|", Enumerable.Range(0, 4).Select(section => Shifts(table, section))));

    /// <summary>Each wall tile's recorded place and, once at rest, the place it lies at.</summary>
    static Dictionary<int, Vector3> WallPoses(GameController table) => table.TileControllers
        .Where(tile => tile.GameObject.Tag == GameController.WALL_TAG)
        .SelectMany(tile => new[] { (tile.Idx, tile.PlacedPosition), (tile.Idx + 1000, tile.Transform.Position) })
        .ToDictionary(pair => pair.Item1, pair => pair.Item2);

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < GameController.precision, $"expected {expected}, got {actual}");
}
