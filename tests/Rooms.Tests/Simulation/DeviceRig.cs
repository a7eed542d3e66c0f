using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Simulation.Harness;

namespace MahjongTable.Rooms.Tests.Simulation;

/// <summary>
/// Devices of the shared simulation harness in a scene that holds one probe, a networked object that
/// writes down the table messages it handles; a template makes more of them.
/// </summary>
public sealed class DeviceRig
{
    public const int PROBE_VIEW = 7;
    public const string PROBE_TEMPLATE = "Probe";
    public const string TABLE_SCENE = "Table";

    public DeviceRig(int devices, int seed, TimeSpan latency, TimeSpan jitter = default)
    {
        Sim = new MahjongTable.Simulation.Harness.Simulation(devices, seed);
        Room = new SimulatedRoom(Sim, seed, (int)latency.TotalMilliseconds, (int)jitter.TotalMilliseconds);
        foreach (var device in Sim.Devices)
            device.Run(() =>
            {
                TableNetwork.Current.Templates.Register(PROBE_TEMPLATE, () => new GameObject(PROBE_TEMPLATE).AddBehaviour<Probe>().GameObject);
                device.Device.Scenes.Register(TABLE_SCENE, () =>
                {
                    var probe = new GameObject("SceneProbe").AddBehaviour<Probe>();
                    TableNetwork.Current.RegisterSceneObject(probe, PROBE_VIEW);
                });
                device.Device.Scenes.Load(TABLE_SCENE);
            });
        Sim.Frame();
    }

    public MahjongTable.Simulation.Harness.Simulation Sim { get; }
    public SimulatedRoom Room { get; }
    public IReadOnlyList<Device> Devices => Sim.Devices.Select(device => device.Device).ToList();
    public LogCollector Logs => Sim.Logs;

    public T On<T>(int device, Func<TableNetwork, T> read) => Sim[device].Run(() => read(TableNetwork.Current));

    public void On(int device, Action<TableNetwork> act) => Sim[device].Run(() => act(TableNetwork.Current));

    public Probe SceneProbe(int device) => On(device, n => (Probe)n.Find(PROBE_VIEW)!);

    public void Frame() => Sim.Frame();

    public void Until(Func<bool> condition, string what, int maxFrames = 1200) => Sim.Until(condition, maxFrames, what);

    /// <summary>Every device connects; the first opens the room, the others join it.</summary>
    public void SeatEveryone() => Room.JoinAll();
}
