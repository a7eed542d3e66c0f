/*
 * Runs clients and server core together in virtual time, without real waiting. Step is the only
 * place where time moves: it advances Now, pumps the network and services the clients. Connect,
 * Room, Steps and Until all progress through it, so a test has to step the rig for anything to
 * happen.
 */
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>Clients and the server core on the in-memory network, stepped in virtual time.</summary>
public sealed class MemoryRig
{
    /// <summary>
    /// Virtual time per step; the 6000 steps Until allows by default make 60 seconds.
    /// </summary>
    public const int STEP_MS = 10;

    public MemoryRig(int seed = 1, RoomServerSettings? settings = null) => Network = new InMemoryNetwork(seed, settings);

    public InMemoryNetwork Network { get; }
    public List<ClientRecorder> Clients { get; } = new();
    public TimeSpan Now { get; private set; }

    public static RoomOptions Table(bool cleanup = false, int ttl = 10_000_000) => new(4, ttl, cleanup);

    public ClientRecorder Connect(string name)
    {
        var client = Network.CreateClient();
        client.Nickname = name;
        var recorder = new ClientRecorder(client, name);
        // Must come before the wait below, since Step services only the clients in this list.
        Clients.Add(recorder);
        Assert.True(client.ConnectToRegion("eu"));
        Until(() => client.IsReady, $"{name} connected");
        return recorder;
    }

    /// <summary>A room with the given players, the first its creator, every one of them in.</summary>
    public List<ClientRecorder> Room(string name, params string[] players)
    {
        var joined = new List<ClientRecorder>();
        foreach (var player in players)
        {
            var recorder = Connect(player);
            if (joined.Count == 0) recorder.Client.CreateRoom(name, Table());
            else recorder.Client.JoinRoom(name);
            // Each player is in before the next connects, so the room exists when others join and
            // they enter in the order given.
            Until(() => recorder.Client.State == ClientState.InRoom, $"{player} in the room");
            joined.Add(recorder);
        }
        // Another 200 ms of virtual time, so news of the last join can reach the players already
        // there.
        Steps(20);
        return joined;
    }

    public void Step()
    {
        // Time moves first so the pump works with the new Now, and clients come last so they can
        // handle in this step what it delivered.
        Now += TimeSpan.FromMilliseconds(STEP_MS);
        Network.Pump(Now);
        // This walks the list itself, so an event handler must not call Connect: adding to the
        // list here would make the enumeration throw.
        foreach (var client in Clients)
            client.Client.Service();
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    /// <summary>Steps until the condition holds; fails after a virtual minute.</summary>
    public void Until(Func<bool> condition, string what, int maxSteps = 6000)
    {
        // The condition is tested before each step, so one that already holds costs no virtual
        // time.
        for (var i = 0; i < maxSteps && !condition(); i++) Step();
        Assert.True(condition(), "timed out waiting for " + what);
    }
}
