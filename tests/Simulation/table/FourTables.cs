using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Simulation.table;

/// <summary>Four devices in one room over the in-memory room service, each with the table scene and a closed wall.</summary>
sealed class FourTables
{
    public const string ROOM = "4711";
    public const int MAX_FRAMES = 600;

    public FourTables(string[] names, int latencyMs, int jitterMs, int seed = 3)
    {
        Sim = new Harness.Simulation(names.Length, seed);
        Room = new SimulatedRoom(Sim, seed, latencyMs, jitterMs, names);
        Room.JoinAll(ROOM);

        foreach (var device in Sim.Devices)
            device.Run(() =>
            {
                GameScene.Register(device.Device);
                device.Device.Scenes.Load(GameScene.NAME);
            });
        Sim.Frame();
        foreach (var device in Sim.Devices)
            device.Run(() =>
            {
                var messenger = new GameObject("TagMessenger").AddBehaviour<TagMessenger>();
                TableNetwork.Current.RegisterSceneObject(messenger, TagMessenger.VIEW_ID);
                for (var tile = 0; tile < Globals.numTiles; tile++)
                    GameController.one.registerTileControl(new GameObject("Tile" + tile) { Tag = GameController.WALL_TAG }, tile, false);
            });
    }

    public Harness.Simulation Sim { get; }
    public SimulatedRoom Room { get; }

    public T On<T>(int device, Func<GameController, T> read) => Sim[device].Run(() => read(GameController.one));

    public void On(int device, Action<GameController> act) => Sim[device].Run(() => act(GameController.one));

    /// <summary>The local player of the device moves a tile; the message reaches the others with the room's latency.</summary>
    public void Move(int device, int tileIdx, string from, string to, System.Numerics.Vector3 newPos = default) =>
        Sim[device].Run(() => ((TagMessenger)TableNetwork.Current.Find(TagMessenger.VIEW_ID)!).Move(tileIdx, from, to, newPos));

    public int SideOf(int device) => Sim[device].Run(() => TableSide.LocalSide);

    /// <summary>Steps until every device holds the same value, failing after the time-out.</summary>
    public void Settle<T>(Func<GameController, T> read, string what)
    {
        Sim.Until(() => Enumerable.Range(0, Sim.Devices.Count).Select(i => On(i, read)).Distinct().Count() == 1, MAX_FRAMES, what);
    }
}
