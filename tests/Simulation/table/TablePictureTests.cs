using System.Numerics;
using System.Text.Json;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.table;

/// <summary>
/// The picture of the table checked against its records: which tiles a device shows where the table
/// says they do not lie, and how the dump carries each tile's pose and its digest reads it.
/// </summary>
public class TablePictureTests
{
    /// <summary>A dealt table alone, a discard and a claimed meld tile (both taken from the wall) laid out, every tile at rest.</summary>
    static (TileTables Tables, int Discard, int Meld, int HandTile, int WallTile) LaidOutTable()
    {
        var tables = new TileTables(1);
        PlayState.Deal(tables);
        var wall = tables.On(0, table => table.TileControllers.Where(tile => tile.GameObject.Tag == GameController.WALL_TAG).Select(tile => tile.Idx).Order().ToList());
        var (discard, meld, wallTile) = (wall[0], wall[2], wall[10]);
        var drops = new TileDrops(tables);
        drops.Drop(0, discard, TileDrops.PilePoint(0), TileDrops.PileTag(0));
        drops.Drop(0, meld, TileDrops.PilePoint(1), TileDrops.PileTag(1));
        drops.Drop(0, meld, TileDrops.MeldPoint(0, -0.29f), TileDrops.MeldTag(0));
        tables.Sim.Seconds(2);
        var handTile = tables.Sim[0].Run(() => PlayState.HandTiles(0)[3].Idx);
        return (tables, discard, meld, handTile, wallTile);
    }

    static List<PoseMismatch> Mismatches(TileTables tables) => tables.On(0, TilePoses.Mismatches);

    public static TheoryData<string, string> Faults => new()
    {
        // The fresh discard left standing where it was let go, facing its thrower.
        { "discard standing", "not up" },
        { "discard face down", "not up" },
        { "discard off its slot", "lies at" },
        { "claimed tile upright", "not sideways" },
        { "hand tile face up", "not edge" },
        { "hand tile out of its row", "lies at" },
        { "wall tile out of its slot", "lies at" },
        { "wall tile on its edge", "stands on its edge" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_tile_shown_other_than_where_the_table_has_it_is_a_mismatch_of_its_own(string fault, string reason)
    {
        var (tables, discard, meld, handTile, wallTile) = LaidOutTable();
        Assert.Empty(Mismatches(tables));

        var tileIdx = tables.On(0, table =>
        {
            var (idx, change) = fault switch
            {
                "discard standing" => (discard, (Action<Engine.Transform>)(t => t.EulerAngles = new Vector3(90, 180, 0))),
                "discard face down" => (discard, t => t.EulerAngles = new Vector3(0, 0, 180)),
                "discard off its slot" => (discard, t => t.Position += new Vector3(0.01f, 0, 0)),
                "claimed tile upright" => (meld, t => t.EulerAngles = new Vector3(0, 180, 0)),
                "hand tile face up" => (handTile, t => t.EulerAngles = new Vector3(0, 180, 0)),
                "hand tile out of its row" => (handTile, t => t.Position += new Vector3(0, 0, 0.01f)),
                "wall tile out of its slot" => (wallTile, t => t.Position += new Vector3(0.005f, 0, 0.005f)),
                _ => (wallTile, t => t.EulerAngles = new Vector3(90, 0, 0)),
            };
            change(table.TileC(idx)!.Transform);
            return idx;
        });

        var mismatch = Assert.Single(Mismatches(tables));
        Assert.Equal(tileIdx, mismatch.TileIdx);
        Assert.Contains(reason, mismatch.Reason);
    }

    [Fact]
    public void A_discard_the_table_has_face_down_may_lie_face_down_and_a_shown_hand_lies_face_up()
    {
        var (tables, discard, _, _, _) = LaidOutTable();
        tables.On(0, table =>
        {
            var tile = table.TileC(discard)!;
            var euler = new Vector3(0, 180, 180);
            tile.Transform.EulerAngles = euler;
            tile.SaveTilePlacement(tile.PlacedPosition, euler, tile.PlacedScale);
        });
        Assert.Empty(Mismatches(tables));

        tables.On(0, table => table.RevealHand(true));
        tables.Sim.Seconds(0.5);
        Assert.Empty(Mismatches(tables));
    }

    [Fact]
    public void The_dump_writes_each_pose_to_the_millimetre_and_its_digest_reads_them_in_five_millimetre_steps()
    {
        var (tables, discard, meld, handTile, _) = LaidOutTable();
        var dump = tables.On(0, TableDump.WriteWithPicture);
        Assert.Equal(0, TableDump.PoseMismatches(dump));
        using (var json = JsonDocument.Parse(dump))
        {
            var poses = json.RootElement.GetProperty("table").GetProperty("poses").EnumerateArray().ToList();
            Assert.Equal(144, poses.Count);
            JsonElement Pose(int tile) => poses.Single(pose => pose.GetProperty("tile").GetInt32() == tile);
            var slot = tables.On(0, _ => TileController.CemeterySlotToPosition(0, 0, 0));
            Assert.Equal(new[] { slot.X, slot.Y, slot.Z }.Select(v => (int)MathF.Round(v * 1000)), Pose(discard).GetProperty("position").EnumerateArray().Select(v => v.GetInt32()));
            Assert.Equal("up", Pose(discard).GetProperty("face").GetString());
            Assert.Equal("edge", Pose(handTile).GetProperty("face").GetString());
            Assert.True(Pose(meld).GetProperty("sideways").GetBoolean());
        }

        // A millimetre and a half along the row, from -62.5 to -61, within the same five and within the
        // tolerance of its place: another file, the same digest, no mismatch.
        string MovedBy(float x) => tables.On(0, table =>
        {
            table.TileC(discard)!.Transform.Position += new Vector3(x, 0, 0);
            return TableDump.WriteWithPicture(table);
        });
        var moved = MovedBy(0.0015f);
        Assert.NotEqual(dump, moved);
        Assert.Equal(TableDump.Digest(dump), TableDump.Digest(moved));
        Assert.Equal(0, TableDump.PoseMismatches(moved));

        // A centimetre off its place: the dump names it, with the reason.
        var off = MovedBy(0.0085f);
        Assert.Equal(1, TableDump.PoseMismatches(off));
        Assert.Contains("\"mismatch\": \"lies at", off);

        // Turned over, it is another table.
        tables.On(0, table => table.TileC(discard)!.Transform.EulerAngles = new Vector3(0, 180, 180));
        Assert.NotEqual(TableDump.Digest(dump), TableDump.Digest(tables.On(0, TableDump.WriteWithPicture)));
        Assert.Null(TableDump.PoseMismatches(TableDump.Write(table: null)));
    }

}
