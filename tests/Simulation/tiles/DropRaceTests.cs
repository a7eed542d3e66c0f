using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>Two players act on the table in the same frame; every device must end with the same table.</summary>
public class DropRaceTests
{
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(26)]
    public void Two_players_dropping_into_one_discard_pile_at_once_leave_the_same_pile_everywhere(int seed)
    {
        var (tables, pointer) = DealtTable(seed);
        var fromSide1 = HandTile(tables, 1, 2);
        var fromSide2 = HandTile(tables, 2, 4);
        pointer.Play(
            pointer.Drag(1, fromSide1, new Vector3(-0.02f, 0, -0.12f)),
            pointer.Drag(2, fromSide2, new Vector3(0.03f, 0, -0.13f)));

        tables.Sim.Until(() => Enumerable.Range(0, 4).All(device => Pile(tables, device, 0).Count == 2), TileTables.MAX_FRAMES, "both discards in pile 0");
        PlayState.Settle(tables);
        Assert.Equal(new[] { fromSide1, fromSide2 }.Order(), Pile(tables, 0, 0).Order());
        tables.Sim.Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(34)]
    [InlineData(35)]
    [InlineData(36)]
    public void Two_players_grabbing_the_last_discard_at_once_agree_where_it_ends(int seed)
    {
        var (tables, pointer) = DealtTable(seed);
        var discard = HandTile(tables, 0, 0);
        pointer.Play(pointer.Drag(0, discard, LocalFrame.Point(0, 0.12f, 0, 0)));
        tables.Sim.Until(() => Enumerable.Range(0, 4).All(device => Pile(tables, device, 0).Contains(discard)), TileTables.MAX_FRAMES, "the discard");

        pointer.Play(
            pointer.Drag(1, discard, LocalFrame.Point(1, 0.32f, 0.3f, 0)),
            pointer.Drag(3, discard, LocalFrame.Point(3, 0.32f, 0.3f, 0)));
        tables.Sim.Seconds(2);
        PlayState.Settle(tables);

        var tag = tables.On(0, table => table.TileC(discard)!.GameObject.Tag);
        Assert.Contains(tag, new[] { "Player1Cemetery", "Player3Hand", "Player4Hand" });
        if (TableSide.GetSideOfTag(tag) is var claimer and (1 or 3))
        {
            // Taken face up from the discards into a hand: it lies sideways there, and the turn is the claimer's.
            Assert.True(tables.On(2, table => table.TileC(discard)!.IsSidewaysTile), "the claimed tile lies sideways");
            Assert.Equal(claimer, tables.On(2, table => table.LastTurnSide));
        }
        var counts = tables.On(0, table => Enumerable.Range(0, 4).Select(table.GetNumHandTilesInfo).ToArray());
        Assert.Equal(14 + 3 * 13, counts.Sum() + Pile(tables, 0, 0).Count);
        tables.Sim.Logs.AssertNoErrors();
    }

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(46)]
    public void A_deal_and_draws_from_the_closed_wall_at_once_deal_the_same_tiles_everywhere(int seed)
    {
        var tables = new TileTables(4, latencyMs: 150, jitterMs: 140, seed: seed);
        var pointer = new TablePointer(tables);
        // Three players each take a top tile of the wall before them while the first deals.
        var drawn = Enumerable.Range(1, 3).Select(side => tables.On(side, table => table.TileControllers
            .Where(tile => tile.IsAvailableForDrawing && table.isTopRow(tile.Idx))
            .OrderBy(tile => LocalFrame.Depth(tile.Transform.Position, side)).Last().Idx)).ToArray();
        tables.On(0, table => table.autoDealTiles());
        pointer.Play(Enumerable.Range(1, 3).Select(side => pointer.Drag(side, drawn[side - 1], LocalFrame.Point(side, 0.32f, 0.3f, 0))).ToArray());
        tables.Sim.Seconds(3);
        PlayState.Settle(tables);
        // A tile grabbed just as it was dealt into another hand goes back to that hand's player.
        tables.Sim.Until(() => MisplacedHandTiles(tables).Count == 0, TileTables.MAX_FRAMES,
            "every hand's tiles owned by its player and lying in its row: " + string.Join("; ", MisplacedHandTiles(tables)));
        tables.Sim.Logs.AssertNoErrors();
    }

    /// <summary>Hand tiles that a device sees away from their row, or that the hand's own device does not own.</summary>
    [Theory]
    [InlineData(51)]
    [InlineData(52)]
    [InlineData(53)]
    [InlineData(54)]
    public void A_hand_laid_down_while_a_discard_is_on_its_way_passes_the_turn_alike_everywhere(int seed)
    {
        var (tables, pointer) = DealtTable(seed);
        var discard = HandTile(tables, 0, 0);
        // Side 0's discard passes the turn to side 1, side 3's hand laid down just after the release passes
        // it to side 0: which comes last must be the same everywhere, the laying player's device too.
        pointer.Play(pointer.Drag(0, discard, LocalFrame.Point(0, 0.12f, 0, 0)), LayDownAfterFrames(tables, 3, TablePointer.MOVE_FRAMES + 3));
        tables.Sim.Until(() => Enumerable.Range(0, 4).All(device => Pile(tables, device, 0).Contains(discard) && tables.On(device, table => table.IsHandFaceDown(3))),
            TileTables.MAX_FRAMES, "the discard and the laid-down hand");
        tables.Sim.Seconds(1);
        Assert.Single(Enumerable.Range(0, 4).Select(device => tables.On(device, table => table.LastTurnSide)).Distinct());
        PlayState.Settle(tables);
    }

    static System.Collections.IEnumerator LayDownAfterFrames(TileTables tables, int side, int frames)
    {
        for (var frame = 0; frame < frames; frame++) yield return null;
        tables.On(side, table => table.TurnHand(true));
    }

    static List<string> MisplacedHandTiles(TileTables tables) => Enumerable.Range(0, tables.Count).SelectMany(device => tables.On(device, table =>
        Enumerable.Range(0, 4).SelectMany(side => PlayState.HandTiles(side)
            .Where(tile => MathF.Abs(LocalFrame.Depth(tile.Transform.Position, side) - GameController.HAND_POSITION) > 0.01f ||
                           (side == TableSide.LocalSide && !tile.IsMine))
            .Select(tile => $"tile {tile.Idx} of side {side} on device {device} at {tile.Transform.Position}, mine {tile.IsMine}")).ToList())).ToList();

    static (TileTables, TablePointer) DealtTable(int seed)
    {
        var tables = new TileTables(4, latencyMs: 150, jitterMs: 140, seed: seed);
        PlayState.Deal(tables);
        return (tables, new TablePointer(tables));
    }

    static int HandTile(TileTables tables, int side, int k) => tables.Sim[side].Run(() => PlayState.HandTiles(side)[k].Idx);

    static List<int> Pile(TileTables tables, int device, int side) =>
        tables.On(device, table => table.Cemeteries[side].Entries.Select(entry => entry._tileIdx).ToList());
}
