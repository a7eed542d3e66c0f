/*
 * Runs scripted play on four simulated devices by mouse gestures, and checks tags, discard piles,
 * turns, counts and positions after the steps. Each test builds a `PlayedHand`, whose constructor
 * deals, so play starts from a full table. Every gesture goes through `Play`, which returns only
 * once the devices agree and show their tiles in place. The tile indices returned by `DrawFront`
 * and `Discard` are carried into later steps and assertions. Steps build on each other: reordering
 * them changes whose turn it is and what each hand holds.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>
/// Four players play a hand through the mouse: draws from the wall's front, discards by all four, a
/// discard claimed into a meld, a riichi discard. After every step every device holds the same table.
/// </summary>
public class ScriptedHandTests
{
    /// <summary>
    /// Depths in a side's own frame, growing towards its player. The depth at which a tile is let
    /// go decides whether it becomes a discard, part of a meld or a hand tile.
    /// </summary>
    const float DISCARD_DEPTH = 0.12f;
    const float HAND_DEPTH = 0.32f;
    const float MELD_DEPTH = 0.27f;

    [Theory]
    [InlineData(20, 0, 11)]
    [InlineData(150, 140, 12)]
    [InlineData(150, 140, 13)]
    public void Four_players_draw_discard_claim_and_declare_riichi_and_every_device_agrees(int latencyMs, int jitterMs, int seed)
    {
        var hand = new PlayedHand(latencyMs, jitterMs, seed);
        // The helpers use one number both as device and as side, so device n must sit at side n or
        // the gestures would come from the wrong player.
        var sides = Enumerable.Range(0, 4).Select(hand.Tables.SideOf).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3 }, sides);

        // The dealer holds one tile more and starts by discarding.
        var first = hand.Discard(0, hand.HandTile(0, 3), lateral: -0.03f);
        hand.AssertPile(0, first);
        hand.AssertTurn(1);

        var drawn = hand.DrawFront(1);
        hand.AssertHandCount(1, 14);
        var second = hand.Discard(1, drawn, lateral: 0.02f);
        hand.AssertPile(1, second);
        hand.AssertTurn(2);

        // Side 2 claims side 1's discard into its meld area, where it lies sideways, then discards from its hand.
        hand.Play(hand.Pointer.Drag(2, second, LocalFrame.Point(2, MELD_DEPTH, -0.25f, 0)), 2);
        // Tag numbers do not follow side numbers: here side 2 is Player2, but side 1 is Player3
        // and side 3 is Player4.
        hand.AssertTag(second, "Player2Exposed");
        Assert.True(hand.Tables.On(3, table => table.TileC(second)!.IsSidewaysTile), "a claimed discard lies sideways");
        // With no tiles listed the pile must be empty: the claim took its only discard away.
        hand.AssertPile(1);
        var third = hand.Discard(2, hand.HandTile(2, 5), lateral: 0);
        hand.AssertTurn(3);

        // Side 3 draws and lays its discard on the riichi spot: it joins side 3's own pile.
        var riichi = hand.DrawFront(3);
        hand.Play(hand.Pointer.Drag(3, riichi, LocalFrame.Point(3, 0, 0.01f, 0)), 3);
        hand.AssertTag(riichi, "Player4Cemetery");
        hand.AssertPile(3, riichi);
        hand.AssertTurn(0);

        hand.AssertPile(2, third);
        // Side 0 went from 14 to 13. Sides 1 and 3 drew one and discarded one. Side 2 claimed
        // instead of drawing, and the melded tile does not count as a hand tile, so its discard
        // leaves 12.
        hand.AssertHandCount(0, 13);
        hand.AssertHandCount(1, 13);
        hand.AssertHandCount(2, 12);
        hand.AssertHandCount(3, 13);
        hand.Tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_drawn_tile_joins_the_row_and_a_tile_moved_within_the_hand_takes_its_new_place()
    {
        var hand = new PlayedHand(20, 0, 5);
        var drawn = hand.DrawFront(1);
        // Polled, because the row is read from where the tiles are at that moment. Fourteen tiles
        // must start at -14 × 0.037 / 2 - 0.006 = -0.265.
        hand.Tables.Sim.Until(() => hand.Offsets(1).Count == 14 && IsRow(hand.Offsets(1), 14), TileTables.MAX_FRAMES, "a row of fourteen");

        // The rightmost tile moved to the far left of the row.
        var rightmost = hand.Tables.Sim[1].Run(() => PlayState.HandTiles(1).Last().Idx);
        // -0.3 lies left of the row's first tile at -0.265, so the moved tile must come before it.
        hand.Play(hand.Pointer.Drag(1, rightmost, LocalFrame.Point(1, HAND_DEPTH, -0.3f, 0)), 1);
        hand.Tables.Sim.Until(() => hand.Tables.Sim[1].Run(() => PlayState.HandTiles(1).First().Idx) == rightmost && IsRow(hand.Offsets(1), 14),
            TileTables.MAX_FRAMES, "the moved tile first in the row");
        hand.Tables.Sim.Until(() => hand.Tables.Sim[0].Run(() => PlayState.HandTiles(1).First().Idx) == rightmost, TileTables.MAX_FRAMES,
            "the other device seeing the new order");

        // After a discard the thirteen tiles stand centred, a little to the player's left.
        hand.Discard(1, drawn == rightmost ? hand.HandTile(1, 0) : drawn, lateral: 0);
        hand.Tables.Sim.Until(() => IsRow(hand.Offsets(1), 13), TileTables.MAX_FRAMES, "a row of thirteen");
        // -13 × 0.037 / 2 - 0.006 = -0.2465, and twelve widths further right the last tile stands
        // at 0.1975.
        Assert.Equal(-0.2465f, hand.Offsets(1)[0], 4);
        Assert.Equal(0.1975f, hand.Offsets(1)[^1], 4);
        hand.Tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_drawn_tile_put_back_on_the_wall_becomes_its_front_again()
    {
        var hand = new PlayedHand(60, 40, 6);
        // The front, its place and the wall's count are read before the draw, as they are what
        // putting the tile back must restore.
        var front = hand.Tables.On(1, table => table.wallFront);
        var slot = hand.Tables.On(1, table => table.TileC(front)!.Transform.Position);
        var wallCount = hand.Tables.On(1, table => table.NumWallTilesInfo);
        hand.DrawFront(1);

        // Gestures aim at points on the table's surface, so the slot's height is dropped here; the
        // distance check below still compares it.
        hand.Play(hand.Pointer.Drag(1, front, slot with { Y = 0 }), 1);
        hand.AssertTag(front, "Wall");
        Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(front, hand.Tables.On(device, table => table.wallFront)));
        Assert.Equal(wallCount, hand.Tables.On(2, table => table.NumWallTilesInfo));
        hand.Tables.Sim.Seconds(0.5);
        Assert.True(Vector3.Distance(slot, hand.Tables.On(1, table => table.TileC(front)!.Transform.Position)) < 1e-3f, "the tile travelled into its slot");
        hand.Tables.Sim.Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData(20, 0, 21)]
    [InlineData(150, 140, 22)]
    public void A_discard_taken_into_the_hand_stands_there_and_laid_out_with_two_hand_tiles_let_go_onto_it_makes_one_meld(int latencyMs, int jitterMs, int seed)
    {
        var hand = new PlayedHand(latencyMs, jitterMs, seed);
        var claimed = hand.Discard(0, hand.HandTile(0, 3), lateral: 0);

        // Into side 1's hand: it stands in the row like the others (every step checks each device's picture).
        hand.Play(hand.Pointer.Drag(1, claimed, LocalFrame.Point(1, HAND_DEPTH, 0.1f, 0)), 1);
        hand.AssertTag(claimed, "Player3Hand");
        // The tag alone does not tell how a tile is posed, so its shown face is checked on all
        // four devices.
        Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(Facing.Edge, hand.Tables.On(device, table => TilePoses.Of(table.TileC(claimed)!).Face)));
        // Side 0's discard had already passed the turn to side 1, and the claim leaves it there.
        hand.AssertTurn(1);

        // Then among the melds, and two hand tiles let go right onto it: three single tiles, the claimed one sideways.
        hand.Play(hand.Pointer.Drag(1, claimed, LocalFrame.Point(1, MELD_DEPTH, -0.28f, 0)), 1);
        // Slightly right of the claimed tile's centre, and read once, so both hand tiles are aimed
        // at the same spot even if the row shifts after the first.
        var onto = hand.Tables.On(1, table => LocalFrame.Lateral(table.TileC(claimed)!.PlacedPosition, 1)) + 0.004f;
        // Both tiles are picked before either is dragged, since removing the first would renumber
        // the rest of the hand.
        var laid = new[] { hand.HandTile(1, 2), hand.HandTile(1, 7) };
        foreach (var tile in laid) hand.Play(hand.Pointer.Drag(1, tile, LocalFrame.Point(1, MELD_DEPTH, onto, 0)), 1);
        Assert.All(Enumerable.Range(0, 4), device => hand.Tables.On(device, table =>
        {
            var row = TileController.MeldRow(1);
            Assert.Equal(claimed, row[0].Idx);
            // Sorted on both sides, because the two hand tiles may lie in either order behind the
            // claimed one.
            Assert.Equal(laid.Order(), row.Skip(1).Select(tile => tile.Idx).Order());
            Assert.Equal(new[] { true, false, false }, row.Select(tile => tile.IsSidewaysTile));
            Assert.All(row, tile => Assert.False(tile.IsJoined));
        }));
        hand.Tables.Sim.Logs.AssertNoErrors();
    }

    [Fact]
    public void A_hand_tile_let_go_where_it_is_seen_over_the_meld_row_goes_there_though_it_is_carried_above_the_hand_band()
    {
        var hand = new PlayedHand(20, 0, 23);
        var target = LocalFrame.Point(1, TileController.EXPOSED_VS_HAND - 0.01f, -0.26f, 0);
        var carried = hand.Tables.Sim[1].Run(() => TileController.CarriedOver(target));
        // Guards the premise: unless the carried tile is over the hand band while its target is
        // short of it, the final tag would not tell the two positions apart.
        Assert.True(LocalFrame.Depth(carried, 1) > TileController.EXPOSED_VS_HAND, $"carried at depth {LocalFrame.Depth(carried, 1)}, over the hand band");

        var tile = hand.HandTile(1, 4);
        hand.Play(hand.Pointer.Drag(1, tile, target), 1);
        hand.AssertTag(tile, "Player3Exposed");
        hand.Tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>A row of upright tiles of a thirteen-tile game: one width (0.037) apart, centred 0.006 to the player's left.</summary>
    static bool IsRow(IReadOnlyList<float> offsets, int count) =>
        offsets.Count == count && MathF.Abs(offsets[0] - (-count * 0.037f / 2 - 0.006f)) < 1e-4f &&
        offsets.Zip(offsets.Skip(1)).All(pair => MathF.Abs(pair.Second - pair.First - 0.037f) < 1e-4f);

    /// <summary>A dealt table of four and the steps of a hand, each waiting until every device agrees.</summary>
    sealed class PlayedHand
    {
        public PlayedHand(int latencyMs, int jitterMs, int seed)
        {
            Tables = new TileTables(4, latencyMs, jitterMs, seed);
            Pointer = new TablePointer(Tables);
            PlayState.Deal(Tables);
        }

        public TileTables Tables { get; }
        public TablePointer Pointer { get; }

        public void Play(System.Collections.IEnumerator gesture, int device)
        {
            Pointer.Play(gesture);
            // Waits for the acting device's drop first, as agreement alone could be the old state
            // that the devices still share. Only then are the tables compared, and last the tiles'
            // shown places.
            Tables.Sim.Until(() => Tables.On(device, table => table.TileControllers.All(tile => !tile.IsDropPending)), TileTables.MAX_FRAMES,
                "the drop's messages back from the server");
            PlayState.Settle(Tables);
            PlayState.SettleInPlace(Tables);
        }

        /// <summary>
        /// `k` counts from the player's left, starting at 0, and holds only until the hand next
        /// changes.
        /// </summary>
        public int HandTile(int side, int k) => Tables.Sim[side].Run(() => PlayState.HandTiles(side)[k].Idx);

        public List<float> Offsets(int side) =>
            Tables.Sim[side].Run(() => PlayState.HandTiles(side).Select(tile => LocalFrame.Lateral(tile.Transform.Position, side)).ToList());

        /// <summary>
        /// The front is read before the drag, which moves it on to another tile. Letting go at 0.3
        /// is right of a thirteen-tile row, whose last tile stands at 0.1975.
        /// </summary>
        public int DrawFront(int side)
        {
            var front = Tables.On(side, table => table.wallFront);
            Play(Pointer.Drag(side, front, LocalFrame.Point(side, HAND_DEPTH, 0.3f, 0)), side);
            AssertTag(front, TableSide.GetTag(side) + GameController.HAND_SUFFIX);
            return front;
        }

        public int Discard(int side, int tileIdx, float lateral)
        {
            Play(Pointer.Drag(side, tileIdx, LocalFrame.Point(side, DISCARD_DEPTH, lateral, 0)), side);
            AssertTag(tileIdx, TableSide.GetTag(side) + GameController.CEMETERY_SUFFIX);
            return tileIdx;
        }

        public void AssertTag(int tileIdx, string tag) =>
            Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(tag, Tables.On(device, table => table.TileC(tileIdx)!.GameObject.Tag)));

        /// <summary>
        /// Compares contents and order, oldest entry first as the pile lists them.
        /// </summary>
        public void AssertPile(int side, params int[] tiles) =>
            Assert.All(Enumerable.Range(0, 4), device =>
                Assert.Equal(tiles, Tables.On(device, table => table.Cemeteries[side].Entries.Select(entry => entry._tileIdx).ToArray())));

        public void AssertTurn(int side) =>
            Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(side, Tables.On(device, table => table.LastTurnSide)));

        public void AssertHandCount(int side, int count) =>
            Assert.All(Enumerable.Range(0, 4), device => Assert.Equal(count, Tables.On(device, table => table.GetNumHandTilesInfo(side))));
    }
}
