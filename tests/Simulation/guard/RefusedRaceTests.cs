using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Tiles;

namespace MahjongTable.Simulation.Guard;

/// <summary>
/// Honest players race: a claim of the last discard crosses a new discard onto the same pile. Where the
/// server orders the new discard first, the claimed tile is no longer the last and every device refuses
/// the claim, the claimer's too, whose screen puts the tile back where the table has it.
/// </summary>
public class RefusedRaceTests
{
    [Fact]
    public void A_claim_the_server_orders_behind_a_new_discard_is_refused_alike_and_the_claimer_sees_the_tile_back_in_its_pile()
    {
        var refused = 0;
        foreach (var seed in new[] { 101, 102, 103, 104, 105, 106 })
        {
            var tables = new TileTables(3, latencyMs: 150, jitterMs: 140, seed: seed);
            PlayState.Deal(tables);
            var pointer = new TablePointer(tables);
            var pile = LocalFrame.Point(0, 0.12f, 0, 0);
            var first = HandTile(tables, 0);
            pointer.Play(pointer.Drag(0, first, pile));
            tables.Sim.Until(() => Enumerable.Range(0, 3).All(device => tables.On(device, table => table.isAvailableAtCemetery(first))), TileTables.MAX_FRAMES,
                "the first discard everywhere");
            var before = tables.Sim.Logs.Count(LogLevel.Warning, "refused");

            pointer.Play(
                pointer.Drag(0, HandTile(tables, 0), pile + new Vector3(0.03f, 0, 0)),
                pointer.Drag(1, first, LocalFrame.Point(tables.SideOf(1), 0.32f, 0.3f, 0)));
            tables.Sim.Seconds(3);
            PlayState.Settle(tables);

            refused += tables.Sim.Logs.Count(LogLevel.Warning, "refused") - before;
            for (var device = 0; device < 3; device++)
            {
                var (position, placed, heldHere) = tables.On(device, table =>
                {
                    var tile = table.TileC(first)!;
                    return (tile.Transform.Position, tile.PlacedPosition, tile.IsHeldLocally);
                });
                Assert.False(heldHere);
                Assert.True(Vector3.Distance(position, placed) < 0.005f, $"seed {seed}: tile {first} lies at {position} on device {device}, the table has it at {placed}");
            }
            tables.Sim.Logs.AssertNoErrors();
        }
        Assert.True(refused > 0, "in some of the races the server ordered the claim behind the new discard");
    }

    static int HandTile(TileTables tables, int device) => tables.Sim[device].Run(() => PlayState.HandTiles(TableSide.LocalSide)[0].Idx);
}
