using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Scenes;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Simulation.Tiles;

/// <summary>Creation data and table messages from another device that the table cannot take: each is refused with one warning, changing nothing.</summary>
public class TileCreationDataTests
{
    const int TAKEN = 5;

    static void MakeTile(int tileIdx) =>
        TableNetwork.Current.Instantiate("Mahjong11", Vector3.Zero, Quaternion.Identity, tileIdx, "Mahjong11", GameController.WALL_SCALE, null, false, null);

    static void CallOthers(string message, params object?[] args) =>
        TableNetwork.Current.Client!.Call(GameScene.CONTROLLER_VIEW_ID, message, CallTarget.Others, args);

    static readonly Dictionary<string, Action> Faults = new()
    {
        ["a tile with the index -1"] = () => MakeTile(-1),
        ["a tile beyond the set"] = () => MakeTile(144),
        ["a second tile with an index that is taken"] = () => MakeTile(TAKEN),
        ["suit orders of none"] = () => CallOthers(nameof(GameController.RedefineSuitSortOrderPlease), [null]),
        ["game data of none"] = () => CallOthers(nameof(GameController.RestoreGameDataPlease), [null]),
    };

    /// <summary>What the table holds: the snapshot's tiles and game data, the registered tiles and the wall's slots.</summary>
    static string TableState(GameController table)
    {
        var data = new ReloadManager.ExtraData();
        table.SaveGameDataTo(data);
        var snapshot = ReloadManager.One.Current;
        return string.Join(" | ",
            string.Join(",", snapshot.Tiles.Keys.Order()),
            data.ToString(),
            string.Join(",", Enumerable.Range(0, Globals.numTiles).Select(t => table.TileC(t)?.ViewId ?? 0)),
            string.Join(",", Enumerable.Range(0, Globals.numTiles).Select(table.TileIdxToWallIdxPlease)));
    }

    [Theory]
    [InlineData("a tile with the index -1")]
    [InlineData("a tile beyond the set")]
    [InlineData("a second tile with an index that is taken")]
    [InlineData("suit orders of none")]
    [InlineData("game data of none")]
    public void What_the_table_cannot_take_is_refused_with_one_warning_and_changes_nothing(string fault)
    {
        var tables = new TileTables(2);
        // The taken tile has left the wall, so a second tile of its index would show by coming back into it.
        for (var device = 0; device < tables.Count; device++)
            tables.On(device, table => table.TileC(TAKEN)!.removeTagPlease(0));
        var before = tables.On(1, TableState);
        var warnings = tables.Sim.Logs.Lines(LogLevel.Warning, "device1").Count;

        tables.Sim[0].Run(Faults[fault]);
        tables.Sim.Seconds(0.5);

        Assert.Equal(before, tables.On(1, TableState));
        Assert.Equal(warnings + 1, tables.Sim.Logs.Lines(LogLevel.Warning, "device1").Count);
    }
}
