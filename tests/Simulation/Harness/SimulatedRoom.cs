using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Simulation.Harness;

/// <summary>
/// The in-memory room service under a simulation: every device gets a client and a player name; on
/// <see cref="JoinAll"/> they connect and meet in one room, which the first device opens, so it is the
/// master. The network moves after every frame.
/// </summary>
public sealed class SimulatedRoom
{
    public const string ROOM_NAME = "4242";
    public const int MAX_FRAMES = 600;

    readonly List<DeviceTransport> _transports = new();

    public SimulatedRoom(Simulation sim, int seed = 1, int latencyMs = 20, int jitterMs = 0, IReadOnlyList<string>? names = null)
    {
        Sim = sim;
        Network = new InMemoryNetwork(seed)
        {
            Latency = TimeSpan.FromMilliseconds(latencyMs),
            Jitter = TimeSpan.FromMilliseconds(jitterMs),
        };
        sim.AfterEachFrame(now => Network.Pump(TimeSpan.FromSeconds(now)));
        for (var i = 0; i < sim.Devices.Count; i++)
        {
            var name = names?[i] ?? "Player " + (char)('A' + i);
            var transport = new DeviceTransport(Network);
            _transports.Add(transport);
            sim[i].Run(() =>
            {
                TableNetwork.Current.Client = new RoomClient(transport, Network.Regions, time: Network.Time);
                TableNetwork.Current.Nickname = Globals.PlayerNameToSet(name);
            });
        }
    }

    public Simulation Sim { get; }
    public InMemoryNetwork Network { get; }

    public TableNetwork Net(int device) => Sim[device].Run(() => TableNetwork.Current);

    public bool All(Func<TableNetwork, bool> holds) => Sim.Devices.All(device => device.Run(() => holds(TableNetwork.Current)));

    /// <summary>Connects every device and seats them all in the room.</summary>
    public void JoinAll(string room = ROOM_NAME)
    {
        for (var i = 0; i < Sim.Devices.Count; i++)
            Sim[i].Run(() => TableNetwork.Current.ConnectToRegion("eu"));
        Sim.Until(() => All(net => net.IsReady), MAX_FRAMES, "every device to connect");
        Sim[0].Run(() => TableNetwork.Current.CreateRoom(room, new RoomOptions(4, Globals.PLAYER_RECONNECT_TTL, CleanupCacheOnLeave: false)));
        Sim.Until(() => Net(0).InRoom, MAX_FRAMES, "the room");
        foreach (var device in Sim.Devices.Skip(1))
            device.Run(() => TableNetwork.Current.JoinRoom(room));
        Sim.Until(() => All(net => net.InRoom && net.Players.Count == Sim.Devices.Count), MAX_FRAMES, "every player in the room");
    }

    /// <summary>Breaks the device's connection as a network fault would.</summary>
    public void DropConnection(int device) => LinkOf(device).Drop();

    /// <summary>The device's latest connection.</summary>
    public InMemoryLink LinkOf(int device) => _transports[device].Last ?? throw new InvalidOperationException($"device {device} never connected");

    /// <summary>One device's way into the in-memory network, which remembers the device's latest connection.</summary>
    sealed class DeviceTransport(InMemoryNetwork network) : IRoomTransport
    {
        public InMemoryLink? Last { get; private set; }

        public IRoomLink Open(string endpoint, IRoomLinkReceiver receiver)
        {
            var link = (InMemoryLink)network.Open(endpoint, receiver);
            Last = link;
            return link;
        }

        public Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation) => network.PingAsync(endpoint, cancellation);
    }
}
