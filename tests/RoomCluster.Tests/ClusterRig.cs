using MahjongTable.RoomCluster;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;
using MahjongTable.Rooms.WebSockets;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.TestingHost;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>
/// Silos, either of the runtime's test host with its in-memory membership or the cluster's own silos
/// meeting in Redis, and two gateways on loopback in front of them, each the room server's own web
/// host; clients connect to either over WebSockets.
/// </summary>
public sealed class ClusterRig : IAsyncDisposable
{
    public static readonly TimeSpan Timeout = LiveServer.Timeout;

    readonly List<WebApplication> _gateways = new();
    readonly TestCluster? _cluster;
    readonly List<IHost> _silos = new();

    ClusterRig(TestCluster? cluster) => _cluster = cluster;

    /// <summary>The test host's cluster, which can stop a silo.</summary>
    public TestCluster Cluster => _cluster ?? throw new InvalidOperationException("the silos are not the test host's");
    public List<string> Endpoints { get; } = new();
    public List<ClientRecorder> Clients { get; } = new();

    /// <summary>
    /// The test host's silos on ports its allocator finds free, and gateways on ports the system hands
    /// out; the gateways hold their connections to <paramref name="gateways"/>, the defaults unless given.
    /// </summary>
    public static async Task<ClusterRig> StartAsync(short silos, RoomServerSettings? gateways = null)
    {
        var builder = new TestClusterBuilder(silos);
        builder.AddSiloBuilderConfigurator<RoomSilo>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        var rig = new ClusterRig(cluster);
        for (var i = 0; i < 2; i++)
            await rig.AddGatewayAsync(ClusterNodes.BuildGateway(Web, cluster.Client, gateways ?? new RoomServerSettings()));
        return rig;
    }

    /// <summary>Two silos and two gateways as a deployment runs them, meeting in the given Redis.</summary>
    public static async Task<ClusterRig> StartOnRedisAsync(string redis)
    {
        string[] cluster = [$"--Cluster:Redis={redis}", $"--Cluster:ClusterId=tests-{Guid.NewGuid():N}"];
        var rig = new ClusterRig(null);
        for (var i = 0; i < 2; i++)
        {
            var silo = ClusterNodes.BuildSilo([.. cluster, $"--Cluster:SiloPort={FreePort()}", $"--Cluster:GatewayPort={FreePort()}",
                "--Logging:LogLevel:Default=Warning"]);
            await silo.StartAsync();
            rig._silos.Add(silo);
        }
        for (var i = 0; i < 2; i++)
            await rig.AddGatewayAsync(ClusterNodes.BuildGateway([.. Web, .. cluster]));
        return rig;
    }

    static readonly string[] Web = ["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"];

    /// <summary>
    /// A port nobody holds now. Fixed ports in the ephemeral range can be taken at any moment by another
    /// program's outgoing connection; the gap between asking and binding here is a few milliseconds.
    /// </summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    async Task AddGatewayAsync(WebApplication gateway)
    {
        await gateway.StartAsync();
        _gateways.Add(gateway);
        var address = new Uri(gateway.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        Endpoints.Add($"ws://127.0.0.1:{address.Port}{RegionTable.ROOMS_PATH}");
    }

    public RoomHost GatewayHost(int gateway) => _gateways[gateway].Services.GetRequiredService<RoomHost>();

    /// <summary>The silo that holds the room now, or null when no node does.</summary>
    public ValueTask<SiloAddress?> NodeOf(string room) =>
        Cluster.Client.GetGrain<IManagementGrain>(0).GetActivationAddress(Cluster.Client.GetGrain<IRoomGrain>(room));

    public ClientRecorder NewClient(string name, int gateway)
    {
        var client = new RoomClient(new WebSocketTransport(), RegionTable.AllAt(Endpoints[gateway])) { Nickname = name };
        var recorder = new ClientRecorder(client, name);
        lock (Clients) Clients.Add(recorder);
        return recorder;
    }

    public async Task<ClientRecorder> ConnectAsync(string name, int gateway)
    {
        var recorder = NewClient(name, gateway);
        Assert.True(recorder.Client.ConnectToRegion("eu"));
        await UntilAsync(() => recorder.Client.IsReady, $"{name} connected");
        return recorder;
    }

    public async Task<ClientRecorder> CreateAsync(string name, int gateway, string room, RoomOptions? options = null)
    {
        var recorder = await ConnectAsync(name, gateway);
        recorder.Client.CreateRoom(room, options ?? MemoryRig.Table());
        await UntilAsync(() => recorder.Client.State == ClientState.InRoom, $"{name} created {room}");
        return recorder;
    }

    public async Task<ClientRecorder> JoinAsync(string name, int gateway, string room)
    {
        var recorder = await ConnectAsync(name, gateway);
        recorder.Client.JoinRoom(room);
        await UntilAsync(() => recorder.Client.State == ClientState.InRoom, $"{name} joined {room}");
        return recorder;
    }

    /// <summary>A table of four whose players alternate between the two gateways, the first creating it.</summary>
    public async Task<ClientRecorder[]> TableAsync(string room, RoomOptions? options = null)
    {
        var players = new ClientRecorder[4];
        players[0] = await CreateAsync($"{room}-0", 0, room, options);
        for (var i = 1; i < 4; i++)
            players[i] = await JoinAsync($"{room}-{i}", i % 2, room);
        await UntilAsync(() => players[0].Lines.Count(l => l.StartsWith("entered", StringComparison.Ordinal)) == 3, "all four seated");
        return players;
    }

    public async Task UntilAsync(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (true)
        {
            ServiceAll();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            await Task.Delay(2);
        }
    }

    public async Task SettleAsync(int milliseconds = 300)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            ServiceAll();
            await Task.Delay(2);
        }
    }

    public void ServiceAll()
    {
        ClientRecorder[] clients;
        lock (Clients) clients = Clients.ToArray();
        foreach (var client in clients)
            client.Client.Service();
    }

    /// <summary>Ends every client of the rig, for a test that goes on with fresh ones.</summary>
    public void DropClients()
    {
        lock (Clients)
        {
            foreach (var client in Clients)
                client.Client.Dispose();
            Clients.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        DropClients();
        foreach (var gateway in _gateways)
        {
            await gateway.StopAsync();
            await gateway.DisposeAsync();
        }
        foreach (var silo in _silos)
        {
            await silo.StopAsync();
            silo.Dispose();
        }
        if (_cluster != null)
        {
            await _cluster.StopAllSilosAsync();
            await _cluster.DisposeAsync();
        }
    }

    sealed class RoomSilo : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            ClusterNodes.AddRooms(silo, new RoomServerSettings());
            silo.Configure<ClusterMembershipOptions>(ClusterNodes.DetectFailuresSoon);
        }
    }
}
