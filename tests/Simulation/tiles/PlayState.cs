using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Simulation.Tiles;

/// <summary>What the devices of a table in play must hold alike, and the deal that starts the play.</summary>
static class PlayState
{
    /// <summary>
    /// Each tile's tag and sideways state, the discard piles in order, each hand in the order the
    /// snapshot records it, the counts, the wall's ends and the turn.
    /// </summary>
    public static string Of(TileTables tables, int device) => tables.On(device, table => string.Join(";",
        string.Join(",", table.TileControllers.OrderBy(tile => tile.Idx).Select(tile => tile.GameObject.Tag + (tile.IsSidewaysTile ? "/s" : ""))),
        string.Join("|", table.Cemeteries.Select(pile => string.Join(",", pile.Entries.Select(entry => entry._tileIdx)))),
        string.Join("|", Enumerable.Range(0, 4).Select(RecordedHand)),
        string.Join(",", Enumerable.Range(0, 4).Select(table.GetNumHandTilesInfo)),
        table.NumWallTilesInfo, table.wallFront, table.wallBack, table.LastTurnSide));

    static string RecordedHand(int side)
    {
        var records = ReloadManager.One.Current.Tiles;
        var tag = TableSide.GetTag(side) + GameController.HAND_SUFFIX;
        return string.Join(",", records.Where(record => record.Value._tag == tag)
            .OrderBy(record => LocalFrame.Lateral(record.Value._position, side)).Select(record => record.Key));
    }

    /// <summary>Steps until every device holds the same table, failing with what each holds.</summary>
    public static void Settle(TileTables tables) =>
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).Select(device => Of(tables, device)).Distinct().Count() == 1, TileTables.MAX_FRAMES,
            "every device holding the same table:\n" + string.Join("\n", Enumerable.Range(0, tables.Count).Select(device => Of(tables, device))));

    /// <summary>Steps until every device shows every tile where its table has it, failing with the tiles out of place.</summary>
    public static void SettleInPlace(TileTables tables)
    {
        List<string> OutOfPlace() => Enumerable.Range(0, tables.Count)
            .SelectMany(device => tables.On(device, TilePoses.Mismatches).Select(m => $"device {device}: tile {m.TileIdx} {m.Reason}")).ToList();
        for (var frame = 0; frame < TileTables.MAX_FRAMES && OutOfPlace().Count > 0; frame++) tables.Sim.Frame();
        var outOfPlace = OutOfPlace();
        Assert.True(outOfPlace.Count == 0, "tiles shown out of place:\n" + string.Join("\n", outOfPlace));
    }

    /// <summary>The master deals; steps until every player owns a laid-out hand.</summary>
    public static void Deal(TileTables tables)
    {
        tables.On(0, table => table.autoDealTiles());
        tables.Sim.Until(() => Enumerable.Range(0, tables.Count).All(device => tables.Sim[device].Run(() =>
            HandTiles(TableSide.LocalSide) is { Count: > 0 } tiles && tiles.All(tile => tile.IsMine && tile.ShadowTile != null))),
            TileTables.MAX_FRAMES, "every player holding a dealt hand");
        tables.Sim.Seconds(1);
    }

    /// <summary>A side's hand from its player's left, as the current device sees it.</summary>
    public static List<TileController> HandTiles(int side) =>
        GameObject.FindAllWithTag(TableSide.GetTag(side) + GameController.HAND_SUFFIX).Select(tile => tile.GetBehaviour<TileController>()!)
            .OrderBy(tile => LocalFrame.Lateral(tile.Transform.Position, side)).ToList();
}
