using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class MeldAndDiscardLayoutTests
{
    [Theory]
    [InlineData(20, 0, 7)]
    [InlineData(150, 140, 8)]
    [InlineData(150, 140, 9)]
    public void Discards_a_claimed_meld_a_joined_pair_and_a_riichi_tile_lie_the_same_on_every_device(int latencyMs, int jitterMs, int seed)
    {
        var tables = new TileTables(4, latencyMs, jitterMs, seed);
        var drops = new TileDrops(tables);
        var device = Enumerable.Range(0, 4).ToDictionary(tables.SideOf, d => d);
        Deal(tables);
        var (claimed, copies) = TileWithCopies(tables, device[2]);

        // Everybody discards in turn; side 1 declares riichi with its first discard, and takes its second straight from the wall.
        for (var round = 0; round < 2; round++)
            for (var side = 0; side < 4; side++)
            {
                if (side == 1 && round == 1) drops.Drop(device[side], claimed, TileDrops.PilePoint(side), TileDrops.PileTag(side));
                else drops.DropOwned(device[side], HandTile(tables, device[side], side, 0), TileDrops.PilePoint(side), TileDrops.PileTag(side), riichi: side == 1 && round == 0);
                tables.Sim.Frames(3);
            }
        // Two players put a tile on side 0's pile in the same frame.
        drops.SendDrop(device[1], HandTile(tables, device[1], 1, 0), TileDrops.PilePoint(0), TileDrops.PileTag(0));
        drops.SendDrop(device[3], HandTile(tables, device[3], 3, 0), TileDrops.PilePoint(0), TileDrops.PileTag(0));
        tables.Settle(d => Piles(tables, d), "the discard piles");

        // Side 2 claims side 1's last discard into its melds, lays two tiles of its face beside it (a pung),
        // adds the fourth onto the claimed tile (an added kong) and pulls a tile of its hand off the table edge.
        Assert.Equal(claimed, tables.On(device[2], table => table.Cemeteries[1].Last));
        drops.Drop(device[2], claimed, TileDrops.MeldPoint(2, -0.3f), TileDrops.MeldTag(2));
        var pung = copies[..2];
        drops.Drop(device[2], pung[0], TileDrops.MeldPoint(2, -0.26f), TileDrops.MeldTag(2));
        drops.Drop(device[2], pung[1], TileDrops.MeldPoint(2, -0.23f), TileDrops.MeldTag(2));
        var added = copies[2];
        drops.Drop(device[2], added, TileDrops.MeldPoint(2, -0.2905f), TileDrops.MeldTag(2));
        var offEdge = HandTile(tables, device[2], 2, 0);
        drops.DropOwned(device[2], offEdge, TileDrops.MeldPoint(2, -0.35f, offTable: true), TileDrops.MeldTag(2));

        tables.Settle(d => Layout(tables, d), "the layouts");
        // A grab silences the last-discard reminders, so every tile comes to rest.
        tables.On(device[0], table => table.TileC(offEdge)!.Reserve());
        tables.On(device[0], table => table.TileC(offEdge)!.Release());
        tables.Sim.Until(() => Enumerable.Range(0, 4).All(d => AtRest(tables, d)), TileTables.MAX_FRAMES, "every tile at its place on every device");

        for (var d = 1; d < 4; d++) Assert.Equal(Layout(tables, 0), Layout(tables, d));

        // The meld row of side 2, from its left: the pair, the two upright tiles, the tile from off the edge.
        var row = new[] { claimed, added, pung[0], pung[1], offEdge };
        var expected = new (float Lateral, float Depth, float Scale, bool Sideways, bool Joined)[]
        {
            (-0.3010056f, 0.2807865f, 0.6f, true, true),
            (-0.3010056f, 0.2592135f, 0.6f, false, true),
            (-0.2710112f, 0.27f, 0.89f, false, false),
            (-0.2400112f, 0.27f, 0.89f, false, false),
            (-0.2090112f, 0.27f, 0.89f, false, false),
        };
        for (var d = 0; d < 4; d++)
            for (var k = 0; k < row.Length; k++)
            {
                var (lateral, depth, scale, sideways, joined) = expected[k];
                var tile = tables.On(d, table => table.TileC(row[k])!);
                var pose = tables.Sim[d].Run(() => (tile.Transform.Position, tile.Transform.LocalScale, tile.Transform.EulerAngles));
                Assert.Equal(lateral, LocalFrame.Lateral(pose.Position, 2), 4);
                Assert.Equal(depth, LocalFrame.Depth(pose.Position, 2), 4);
                Assert.Equal(scale, pose.LocalScale, 4);
                Assert.Equal((sideways, joined), (tile.IsSidewaysTile, tile.IsJoined));
                Assert.True(TileController.IsSideways(pose.EulerAngles, 2) == (sideways || joined), $"tile {row[k]} turned on device {d}");
                Assert.False(TileController.IsFaceDown(pose.EulerAngles));
            }
        Assert.Equal((5, 1, 1), tables.On(0, _ => (TileController.ExposedArea.TileCount(2), TileController.ExposedArea.SidewaysCount(2),
            TileController.ExposedArea.JoinedCount(2))));

        // Side 1's riichi tile is left alone in its pile, sideways in the first place; side 0's pile has four.
        var riichi = tables.On(0, table => table.Cemeteries[1].Entries.Single()._tileIdx);
        var riichiPose = tables.On(2, table => (table.TileC(riichi)!.Transform.Position, table.TileC(riichi)!.Transform.EulerAngles,
            Slot: TileController.CemeterySlotToPosition(0, 1, 0.0055f)));
        Assert.True(Vector3.Distance(riichiPose.Slot, riichiPose.Position) < GameController.precision);
        Assert.True(TileController.IsSideways(riichiPose.EulerAngles, 1));
        var pile0 = tables.On(1, table => table.Cemeteries[0].Entries
            .Select((e, k) => Vector3.Distance(TileController.CemeterySlotToPosition(k, 0, 0), table.TileC(e._tileIdx)!.Transform.Position)).ToList());
        Assert.Equal(4, pile0.Count);
        Assert.All(pile0, distance => Assert.True(distance < GameController.precision));
        tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>
    /// Four tiles of one face in the wall: one for side 1 to discard straight from the wall, three for side
    /// 2's pung and its fourth.
    /// </summary>
    static (int Tile, int[] Copies) TileWithCopies(TileTables tables, int device) => tables.On(device, table =>
    {
        var face = table.TileControllers.Where(tile => tile.GameObject.Tag == GameController.WALL_TAG).OrderBy(tile => tile.Idx)
            .GroupBy(tile => tile.TileCode).First(group => group.Count() == 4).Select(tile => tile.Idx).ToArray();
        return (face[0], face[1..]);
    });

    static void Deal(TileTables tables)
    {
        tables.On(2, table => table.autoDealTiles());
        // 53 is 14 + 3 × 13. The count is needed beside the ownership test, because All also holds
        // for an empty hand. Ownership matters as the tiles are later dropped with DropOwned.
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(d => tables.On(d, table =>
                Enumerable.Range(0, 4).Sum(table.GetNumHandTilesInfo) == 53 &&
                HandTiles(TableSide.LocalSide).All(tile => tile.IsMine))),
            TileTables.MAX_FRAMES, "the deal, each player owning their hand");
    }

    /// <summary>
    /// Ordered by tile index, not by place, so a rank does not depend on how the row is laid out.
    /// It reads the current device's objects and must run in its context.
    /// </summary>
    static List<TileController> HandTiles(int side) =>
        GameObject.FindAllWithTag(TableSide.GetTag(side) + GameController.HAND_SUFFIX)
            .Select(tile => tile.GetBehaviour<TileController>()!).OrderBy(tile => tile.Idx).ToList();

    static int HandTile(TileTables tables, int device, int side, int k) => tables.Sim[device].Run(() => HandTiles(side)[k].Idx);

    /// <summary>
    /// Entries keep their pile order, so two devices holding the same tiles in a different order
    /// give different text.
    /// </summary>
    static string Piles(TileTables tables, int device) => tables.On(device, table =>
        string.Join(" | ", table.Cemeteries.Select(pile => string.Join(",", pile.Entries.Select(e => e._tileIdx)))));

    /// <summary>Every meld and discard as the device records it: tag, sideways, joined and its place.</summary>
    internal static string Layout(TileTables tables, int device) => tables.On(device, table =>
    {
        // Places come from the device's records, not from the transforms, which may still be on
        // their way there.
        var records = ReloadManager.One.Current.Tiles;
        var lines = table.TileControllers
            .Where(tile => ExposedAreaControl.SideOfTag(tile.GameObject.Tag) >= 0 || tile.GameObject.Tag.EndsWith(GameController.CEMETERY_SUFFIX))
            .OrderBy(tile => tile.Idx)
            .Select(tile => string.Join(" ", tile.Idx, tile.GameObject.Tag, tile.IsSidewaysTile, tile.IsJoined,
                Text(records[tile.Idx]._position), Text(records[tile.Idx]._euler), Text(records[tile.Idx]._scale)));
        // One group for each side: tiles, sideways tiles and joined pairs, as in 5/1/1 for side 2
        // at the end of the test.
        var counts = Enumerable.Range(0, 4).Select(side =>
            $"{TileController.ExposedArea.TileCount(side)}/{TileController.ExposedArea.SidewaysCount(side)}/{TileController.ExposedArea.JoinedCount(side)}");
        return string.Join("\n", lines.Append(string.Join(" ", counts)).Append(Piles(tables, device)));
    });

    /// <summary>Every meld and discard stands where the device's record says, whoever owns it.</summary>
    static bool AtRest(TileTables tables, int device) => tables.On(device, table =>
    {
        var records = ReloadManager.One.Current.Tiles;
        return table.TileControllers
            .Where(tile => ExposedAreaControl.SideOfTag(tile.GameObject.Tag) >= 0 || tile.GameObject.Tag.EndsWith(GameController.CEMETERY_SUFFIX))
            .All(tile =>
            {
                var record = records[tile.Idx];
                // Opposite quaternions describe the same rotation, hence the absolute value. The
                // threshold lets through a difference of about half a degree.
                return Vector3.Distance(tile.Transform.Position, record._position) < GameController.precision &&
                       MathF.Abs(tile.Transform.LocalScale - record._scale) < GameController.precision &&
                       MathF.Abs(Quaternion.Dot(tile.Transform.Rotation, Transform.RotationFromEuler(record._euler))) > 0.99999f;
            });
    });

    static string Text(Vector3 v) => $"{Text(v.X)},{Text(v.Y)},{Text(v.Z)}";

    /// <summary>
    /// Rounds to four decimals, so 0.2807865 reads 0.2808 and smaller differences are mostly
    /// hidden. The invariant culture keeps the decimal point apart from the commas between
    /// coordinates.
    /// </summary>
    static string Text(float value) => value.ToString("F4", CultureInfo.InvariantCulture);
}
