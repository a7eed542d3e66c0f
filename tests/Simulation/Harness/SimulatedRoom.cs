using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Simulation.Harness;

/// <summary>
/// The in-memory room service under a simulation: every device gets a client, connects and joins one
/// room (the first device opens it, so it is the master). The network moves after every frame.
/// </summary>
public sealed class SimulatedRoom
{
    public const string ROOM_NAME = "4242";

    public SimulatedRoom(Simulation sim, int seed = 1, TimeSpan? latency = null)
    {
        Sim = sim;
        Network = new InMemoryNetwork(seed) { Latency = latency ?? TimeSpan.FromMilliseconds(20) };
        sim.AfterEachFrame(now => Network.Pump(TimeSpan.FromSeconds(now)));
        foreach (var device in sim.Devices)
            device.Run(() =>
            {
                TableNetwork.Current.Client = Network.CreateClient();
                TableNetwork.Current.Nickname = device.Device.Name + "~1.0";
            });
    }

    readonly Dictionary<int, InMemoryLink> _links = new();

    public Simulation Sim { get; }
    public InMemoryNetwork Network { get; }

    public TableNetwork Net(int device) => Sim[device].Run(() => TableNetwork.Current);

    /// <summary>Connects every device and seats them in the room in order.</summary>
    public void JoinAll()
    {
        for (var i = 0; i < Sim.Devices.Count; i++)
        {
            var device = i;
            Sim[device].Run(() => TableNetwork.Current.ConnectToRegion("eu"));
            _links[device] = Network.Links[^1];
            Sim.Until(() => Net(device).IsReady, 300, $"device {device} to connect");
            Sim[device].Run(() =>
            {
                if (device == 0)
                    TableNetwork.Current.CreateRoom(ROOM_NAME, new RoomOptions(4, Globals.PLAYER_RECONNECT_TTL, CleanupCacheOnLeave: false));
                else
                    TableNetwork.Current.JoinRoom(ROOM_NAME);
            });
            Sim.Until(() => Net(device).InRoom, 300, $"device {device} to join");
        }
        Sim.Until(() => Enumerable.Range(0, Sim.Devices.Count).All(d => Net(d).Players.Count == Sim.Devices.Count), 300, "everyone to see everyone");
    }

    /// <summary>Breaks the device's connection as a network fault would.</summary>
    public void DropConnection(int device) => _links[device].Drop();
}
