using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Scenes;

namespace MahjongTable.Simulation.Harness;

/// <summary>
/// Devices at the table scene, the start of every table simulation. At one table, the devices meet in
/// one room over the in-memory room service; device 0 opens it, is the master, loads the table for
/// everybody and builds the wall, and the simulation waits until every device holds the whole wall.
/// Alone, each device opens the table scene by itself, not connected, and builds its own wall.
/// </summary>
public class TableSimulation
{
    public const string ROOM = SimulatedRoom.ROOM_NAME;
    public const int MAX_FRAMES = 900;

    public TableSimulation(int devices, int latencyMs = 20, int jitterMs = 0, int seed = 1, IReadOnlyList<string>? names = null, bool alone = false,
        Func<int, string?>? preferencesPath = null)
    {
        Sim = new Simulation(devices, seed, preferencesPath);
        Room = new SimulatedRoom(Sim, seed, latencyMs, jitterMs, names);
        foreach (var device in Sim.Devices)
            GameScene.Register(device.Device);
        if (alone)
        {
            foreach (var device in Sim.Devices)
                device.Run(() => device.Device.Scenes.Load(GameScene.NAME));
            Sim.Frame();
            return;
        }
        Room.JoinAll(ROOM);
        Sim[0].Run(() => TableNetwork.Current.LoadLevel(GameScene.NAME));
        Sim.Until(() => Sim.Devices.All(device => device.Run(() => GameController.OneOrNull?.IsWallComplete == true)), MAX_FRAMES,
            "the wall on every device");
    }

    public Simulation Sim { get; }
    public SimulatedRoom Room { get; }
    public int Count => Sim.Devices.Count;

    public T On<T>(int device, Func<GameController, T> read) => Sim[device].Run(() => read(GameController.one));

    public void On(int device, Action<GameController> act) => Sim[device].Run(() => act(GameController.one));

    public int SideOf(int device) => Sim[device].Run(() => TableSide.LocalSide);

    /// <summary>
    /// Every device takes the device's player for the one whose reload the table is taking, as that
    /// player's reset would make them, so a test can send the reload's pieces by hand.
    /// </summary>
    public void ReloadingFrom(int device)
    {
        var actor = Sim[device].Run(() => TableNetwork.Current.LocalActor);
        for (var i = 0; i < Count; i++) On(i, table => table.Rules.RestoreBegins(actor));
    }

    /// <summary>Steps until every device gives the same answer, failing after the time-out.</summary>
    public void Settle<T>(Func<int, T> read, string what) =>
        Sim.Until(() => Enumerable.Range(0, Count).Select(read).Distinct().Count() == 1, MAX_FRAMES, what);

    /// <summary>Steps until every device's table holds the same value, failing after the time-out.</summary>
    public void Settle<T>(Func<GameController, T> read, string what) => Settle(device => On(device, read), what);
}
