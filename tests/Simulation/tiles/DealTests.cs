/*
 * Tests building the wall, dealing from it and starting a new game, with different devices giving
 * the orders. Each test acts on one device through On, steps the simulation until the hands or the
 * wall have arrived, and then compares wall faces, hand sizes and tile counts across devices. Hand
 * sizes are read from the tagged objects in each device's scene, while the wall count comes from
 * the table's tracking, so the tests also check that the two agree. Tiles of an earlier wall are
 * told apart by their view ids.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

public class DealTests
{
    [Fact]
    public void The_master_builds_the_wall_another_device_deals_and_every_device_holds_the_same_table()
    {
        var tables = new TileTables(4);
        var faces = tables.WallFaces(0);
        // WallFaces gives "-" for an empty slot, so this counts the occupied ones.
        Assert.Equal(144, faces.Count(face => face != "-"));
        Assert.True(faces.Distinct().Count() > 30, "the wall holds many different faces");
        for (var device = 1; device < tables.Count; device++)
            Assert.Equal(faces, tables.WallFaces(device));

        tables.On(2, table => table.autoDealTiles());
        AwaitHands(tables, 14, 13, 13, 13);
        tables.Settle(tables.Hands, "the same hands on every device");
        // A full deal takes 14 + 3 * 13 = 53 tiles, which leaves 91.
        Assert.Equal(144 - 53, tables.On(0, table => table.NumWallTilesInfo));
        // Dealing must not disturb the rest of the wall: the slots that still hold a tile on this
        // device must show the faces they had before the deal, in the same order.
        for (var device = 0; device < tables.Count; device++)
            Assert.Equal(faces.Select((face, w) => (face, w)).Where(slot => tables.On(device, t => t.WallIdxToTileIdxPlease(slot.w)) >= 0)
                    .Select(slot => slot.face), tables.WallFaces(device).Where(face => face != "-"));

        // Ownership and position are waited for separately, because matching tags on all devices
        // do not yet mean that tiles have changed owner or reached their row. All is true for an
        // empty hand, so these checks depend on AwaitHands having run first.
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(OwnsItsHand), TileTables.MAX_FRAMES, "each player owning their hand");
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(HandStandsInPlace), TileTables.MAX_FRAMES, "the hands in their rows");

        bool OwnsItsHand(int device) => tables.Sim[device].Run(() =>
            HandTiles(TableSide.LocalSide).All(tile => tile.IsMine && tile.ShadowTile != null && tile.GameObject.Layer == Globals.HIDDEN_TILES_LAYER));

        // Every device sees every hand at the row's depth, at hand scale, whoever moved it.
        bool HandStandsInPlace(int device) => tables.Sim[device].Run(() => Enumerable.Range(0, 4).All(side =>
            HandTiles(side).All(tile => MathF.Abs(tile.Transform.LocalScale - Globals.HandScale) < 1e-4f &&
                                        MathF.Abs(MathF.Max(MathF.Abs(tile.Transform.Position.X), MathF.Abs(tile.Transform.Position.Z)) - GameController.HAND_POSITION) < 1e-4f)));
    }

    [Fact]
    public void Empty_seats_are_dealt_nothing_and_a_second_deal_only_tops_up()
    {
        var tables = new TileTables(2);
        tables.On(1, table => table.autoDealTiles());
        AwaitHands(tables, 14, 13, 0, 0);
        tables.Settle(tables.Hands, "the same hands after the first deal");
        // Two players take 14 + 13 = 27 tiles; the empty seats take none.
        Assert.Equal(144 - 27, tables.On(1, table => table.NumWallTilesInfo));

        // One tile leaves side 1's hand for its discards; the next deal gives that hand exactly one.
        var hands = tables.Hands(0);
        tables.On(1, table =>
        {
            var tile = HandTiles(1)[0];
            tile.removeTagPlease(1);
            tile.addTagPlease("Player3Cemetery", default, 1, 1);
        });
        // Device 0 must make the same change to its own table. Its tile is found by comparison:
        // the one index still in side 1's hand here but already gone on device 1. Single throws if
        // the hands differ by more or less than one tile.
        tables.On(0, table =>
        {
            var tile = table.TileC(HandTiles(1).Select(t => t.Idx).Except(tables.Sim[1].Run(() => HandTiles(1).Select(t => t.Idx))).Single())!;
            tile.removeTagPlease(1);
            tile.addTagPlease("Player3Cemetery", default, 1, 1);
        });
        tables.On(0, table => table.autoDealTiles());
        AwaitHands(tables, 14, 13, 0, 0);
        tables.Settle(tables.Hands, "the same hands after the second deal");
        Assert.NotEqual(hands, tables.Hands(0));
        // Side 0 already has 14 and side 1 has 12, so the second deal draws one tile: 27 + 1 = 28.
        Assert.Equal(144 - 28, tables.On(0, table => table.NumWallTilesInfo));
    }

    [Fact]
    public void A_deal_that_runs_into_an_empty_slot_changes_nothing_anywhere()
    {
        var tables = new TileTables(2);
        // The front is read after both removals, as the value that the failed deal must leave
        // alone. The deal needs 27 tiles and the gap is only 11 slots from the opening, so it has
        // to meet it.
        var front = tables.On(0, table =>
        {
            // Open the wall by drawing one tile, then take a tile a few stacks further down.
            var start = table.WallIdxToTileIdxPlease(101);
            table.TileC(start)!.removeTagPlease(0);
            table.TileC(table.WallIdxToTileIdxPlease(90))!.removeTagPlease(0);
            return table.wallFront;
        });
        tables.On(1, table =>
        {
            table.TileC(table.WallIdxToTileIdxPlease(101))!.removeTagPlease(0);
            table.TileC(table.WallIdxToTileIdxPlease(90))!.removeTagPlease(0);
        });
        Assert.Equal(front, tables.On(1, table => table.wallFront));

        tables.On(1, table => table.autoDealTiles());
        // No change is expected, so there is no condition to wait for; a fixed second gives a
        // wrong deal time to show up.
        tables.Sim.Seconds(1);
        Assert.Equal(new[] { 0, 0, 0, 0 }, HandSizes(tables));
        Assert.Equal(front, tables.On(0, table => table.wallFront));
    }

    [Fact]
    public void A_new_game_from_any_device_replaces_the_wall_on_every_device()
    {
        var tables = new TileTables(3);
        var oldTiles = tables.Sim[0].Run(() => GameController.one.TileControllers.Select(tile => tile.ViewId).ToHashSet());
        tables.On(1, table => table.autoDealTiles());
        // Three frames are not a wait for the deal to finish; the new game is meant to start on
        // top of it.
        tables.Sim.Frames(3);

        tables.On(2, table => table.newGame());
        // A complete wall alone could still be the old one. The table must hold no old view id,
        // and no old tile object may remain in the device's scene either.
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => tables.Sim[device].Run(() =>
            GameController.one.IsWallComplete &&
            GameController.one.TileControllers.All(tile => !oldTiles.Contains(tile.ViewId)) &&
            !tables.Sim[device].Device.Objects.BehavioursOfType<TileController>().Any(tile => oldTiles.Contains(tile.ViewId)))),
            TileTables.MAX_FRAMES, "the new wall everywhere and the old tiles gone");
        var faces = tables.WallFaces(0);
        for (var device = 1; device < tables.Count; device++)
            Assert.Equal(faces, tables.WallFaces(device));
        Assert.Equal(new[] { 0, 0, 0, 0 }, HandSizes(tables));
    }

    /// <summary>
    /// Gives 3 * 4 = 12 cases. With -3 the deal is asked three frames before the new game, with 3
    /// three frames after it.
    /// </summary>
    public static TheoryData<int, int> NewGameAgainstDeal()
    {
        var cases = new TheoryData<int, int>();
        foreach (var latencyMs in new[] { 20, 60, 150 })
            foreach (var delayFrames in new[] { -3, -1, 1, 3 })
                cases.Add(latencyMs, delayFrames);
        return cases;
    }

    /// <summary>
    /// One player starts a new game while another deals, the deal asked for the given number of frames
    /// after the new game (before it when negative). Whichever wall the deal is taken for, every device
    /// ends with the same new wall and the same hands.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewGameAgainstDeal))]
    public void A_new_game_against_a_concurrent_deal_leaves_every_device_with_the_same_wall_and_hands(int latencyMs, int delayFrames)
    {
        var tables = new TileTables(4, latencyMs);
        var oldTiles = tables.Sim[0].Run(() => GameController.one.TileControllers.Select(tile => tile.ViewId).ToHashSet());
        if (delayFrames < 0)
        {
            tables.On(2, table => table.autoDealTiles());
            tables.Sim.Frames(-delayFrames);
            tables.On(1, table => table.newGame());
        }
        else
        {
            tables.On(1, table => table.newGame());
            tables.Sim.Frames(delayFrames);
            tables.On(2, table => table.autoDealTiles());
        }
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => tables.Sim[device].Run(() =>
            GameController.one.IsWallComplete &&
            !tables.Sim[device].Device.Objects.BehavioursOfType<TileController>().Any(tile => oldTiles.Contains(tile.ViewId)))),
            TileTables.MAX_FRAMES, "the new wall everywhere and the old tiles gone");
        // The wall can be complete before a late deal has been applied to it, so time is allowed
        // for one to arrive before the hands are compared.
        tables.Sim.Seconds(2);

        tables.Settle(tables.Hands, "the same hands on every device");
        var faces = tables.WallFaces(0);
        var wall = tables.On(0, table => table.NumWallTilesInfo);
        for (var device = 1; device < tables.Count; device++)
        {
            Assert.Equal(faces, tables.WallFaces(device));
            Assert.Equal(wall, tables.On(device, table => table.NumWallTilesInfo));
            Assert.Equal(HandSizes(tables), HandSizes(tables, device));
        }
        // Both outcomes are valid, but nothing between them: either a full deal of 53 tiles with
        // 91 left, or empty hands and 144 in the wall. Device 0 decides which is expected, since
        // the loop above has shown that the others match it.
        var dealt = HandSizes(tables).Sum() > 0;
        Assert.Equal(dealt ? new[] { 14, 13, 13, 13 } : new[] { 0, 0, 0, 0 }, HandSizes(tables));
        Assert.Equal(dealt ? 144 - 53 : 144, wall);
        Assert.Equal(dealt ? 144 - 53 : 144, faces.Count(face => face != "-"));
    }

    /// <summary>Steps until every device counts the given number of tiles in each side's hand.</summary>
    static void AwaitHands(TileTables tables, params int[] sizes) =>
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => HandSizes(tables, device).SequenceEqual(sizes)),
            TileTables.MAX_FRAMES, "hands of " + string.Join(", ", sizes));

    /// <summary>
    /// Reads device 0 unless told otherwise, so a bare call says nothing about the other devices.
    /// </summary>
    static int[] HandSizes(TileTables tables, int device = 0) =>
        Enumerable.Range(0, 4).Select(side => tables.Sim[device].Run(() => HandTiles(side).Count)).ToArray();

    /// <summary>
    /// Looks in the scene of the device that is currently running, so it must be called inside Run
    /// or On.
    /// </summary>
    static List<TileController> HandTiles(int side) =>
        GameObject.FindAllWithTag(TableSide.GetTag(side) + GameController.HAND_SUFFIX).Select(tile => tile.GetBehaviour<TileController>()!).ToList();
}
