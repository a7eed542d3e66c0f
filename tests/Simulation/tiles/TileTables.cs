using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Tiles;

/// <summary>Devices in one room over the in-memory room service, each in the table scene; device 0 is the master and builds the wall.</summary>
sealed class TileTables(int devices, int latencyMs = 30, int jitterMs = 10, int seed = 7) : TableSimulation(devices, latencyMs, jitterMs, seed)
{
    /// <summary>The face (template name) in every wall slot, as the device sees it.</summary>
    public string[] WallFaces(int device) => On(device, table =>
        Enumerable.Range(0, Globals.numTiles).Select(w => table.TileC(table.WallIdxToTileIdxPlease(w))?.GameObject.Name ?? "-").ToArray());

    /// <summary>Each side's hand as sorted tile indexes, as the device's tags say.</summary>
    public string Hands(int device) => Sim[device].Run(() => string.Join(" | ", Enumerable.Range(0, 4).Select(side =>
        string.Join(",", GameObject.FindAllWithTag(TableSide.GetTag(side) + GameController.HAND_SUFFIX)
            .Select(tile => tile.GetBehaviour<TileController>()!.Idx).Order()))));
}
