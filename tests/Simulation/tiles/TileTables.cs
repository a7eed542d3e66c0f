using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Game.Tiles;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.Tiles;

/// <summary>Devices in one room over the in-memory room service, each in the table scene; device 0 is the master and builds the wall.</summary>
sealed class TileTables
{
    public const string ROOM = "5150";
    public const int MAX_FRAMES = 900;

    public TileTables(int devices, int latencyMs = 30, int jitterMs = 10, int seed = 7)
    {
        Sim = new Harness.Simulation(devices, seed);
        Room = new SimulatedRoom(Sim, seed, latencyMs, jitterMs);
        foreach (var device in Sim.Devices)
            GameScene.Register(device.Device);
        Room.JoinAll(ROOM);
        Sim[0].Run(() => TableNetwork.Current.LoadLevel(GameScene.NAME));
        Sim.Until(() => Sim.Devices.All(device => device.Run(() => GameController.OneOrNull?.IsWallComplete == true)), MAX_FRAMES, "the wall on every device");
    }

    public Harness.Simulation Sim { get; }
    public SimulatedRoom Room { get; }
    public int Count => Sim.Devices.Count;

    public T On<T>(int device, Func<GameController, T> read) => Sim[device].Run(() => read(GameController.one));

    public void On(int device, Action<GameController> act) => Sim[device].Run(() => act(GameController.one));

    public int SideOf(int device) => Sim[device].Run(() => TableSide.LocalSide);

    /// <summary>The face (template name) in every wall slot, as the device sees it.</summary>
    public string[] WallFaces(int device) => On(device, table =>
        Enumerable.Range(0, Globals.numTiles).Select(w => table.TileC(table.WallIdxToTileIdxPlease(w))?.GameObject.Name ?? "-").ToArray());

    /// <summary>Each side's hand as sorted tile indexes, as the device's tags say.</summary>
    public string Hands(int device) => Sim[device].Run(() => string.Join(" | ", Enumerable.Range(0, 4).Select(side =>
        string.Join(",", GameObject.FindAllWithTag(TableSide.GetTag(side) + GameController.HAND_SUFFIX)
            .Select(tile => tile.GetBehaviour<TileController>()!.Idx).Order()))));

    /// <summary>Steps until every device gives the same answer, failing after the time-out.</summary>
    public void Settle<T>(Func<int, T> read, string what) =>
        Sim.Until(() => Enumerable.Range(0, Count).Select(read).Distinct().Count() == 1, MAX_FRAMES, what);
}
