using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.table;

/// <summary>Devices in one room over the in-memory room service, each with the table scene and a closed wall, and a messenger for tag changes.</summary>
sealed class FourTables : TableSimulation
{
    public FourTables(string[] names, int latencyMs, int jitterMs, int seed = 3) : base(names.Length, latencyMs, jitterMs, seed, names)
    {
        foreach (var device in Sim.Devices)
            device.Run(() => TableNetwork.Current.RegisterSceneObject(new GameObject("TagMessenger").AddBehaviour<TagMessenger>(), TagMessenger.VIEW_ID));
    }

    /// <summary>The local player of the device moves a tile; the message reaches the others with the room's latency.</summary>
    public void Move(int device, int tileIdx, string from, string to, System.Numerics.Vector3 newPos = default) =>
        Sim[device].Run(() => ((TagMessenger)TableNetwork.Current.Find(TagMessenger.VIEW_ID)!).Move(tileIdx, from, to, newPos));
}
