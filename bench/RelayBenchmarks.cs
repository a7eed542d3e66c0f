using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.RoomServer;

namespace MahjongTable.Bench;

/// <summary>
/// The room server's relay on loopback against a bare Kestrel WebSocket echo of the same payload, in
/// one run. Latency: one player's message through the server until it comes back to the sender (and has
/// reached the other three). Throughput: every player of every room sends a burst of table messages to
/// the others at once; the time is per message delivered to one receiver. The echo baseline makes the
/// ratio column: relay time over echo time.
/// </summary>
[Config(typeof(RelayConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RelayBenchmarks
{
    const int ROOMS = 16;
    const int PLAYERS = 4;
    const int BURST = 50;
    const int DELIVERIES_PER_BURST = ROOMS * PLAYERS * BURST * (PLAYERS - 1);

    /// <summary>A typical table message: a tile's new tag with its position, timestamp and side.</summary>
    static readonly byte[] RelayPayload = MessageCodec.Encode(new Call(ViewIds.First(1), "updateTagMsg", CallTarget.AllViaServer,
        [42, "Player1Hand", new System.Numerics.Vector3(0.1f, 0.0062f, -0.23f), 123456789, 0]));

    static readonly byte[] BurstPayload = MessageCodec.Encode(new Call(ViewIds.First(1), "updateTagMsg", CallTarget.Others,
        [42, "Player1Hand", new System.Numerics.Vector3(0.1f, 0.0062f, -0.23f), 123456789, 0]));

    /// <summary>What the echo sends back is as long as what a receiver of the relay gets.</summary>
    static readonly byte[] EchoPayload = MessageCodec.Encode(new CallReceived(1, 123456789, ViewIds.First(1), "updateTagMsg",
        [42, "Player1Hand", new System.Numerics.Vector3(0.1f, 0.0062f, -0.23f), 123456789, 0]));

    WebApplication _relay = null!;
    WebApplication _echo = null!;
    readonly List<RelayBenchClient[]> _rooms = new();
    readonly List<RelayBenchClient> _echoClients = new();

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    async Task SetupAsync()
    {
        var settings = new RoomServerSettings { MaxRooms = ROOMS * 2, MessagesPerSecond = 1e9, MessageBurst = int.MaxValue,
            IdleTimeoutMs = int.MaxValue };
        _relay = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], settings);
        await _relay.StartAsync();
        var relayAddress = _relay.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var relayEndpoint = relayAddress.Replace("http://", "ws://", StringComparison.Ordinal) + RegionTable.ROOMS_PATH;
        for (var r = 0; r < ROOMS; r++)
        {
            var room = new RelayBenchClient[PLAYERS];
            for (var p = 0; p < PLAYERS; p++)
            {
                room[p] = await RelayBenchClient.ConnectAsync(relayEndpoint, decode: true);
                await room[p].EnterAsync("Room " + (1000 + r), create: p == 0);
            }
            // The others' arrivals reach the players who came first.
            await Task.Delay(50);
            _rooms.Add(room);
        }
        (_echo, var echoEndpoint) = await RelayEchoServer.StartAsync();
        for (var i = 0; i < ROOMS * PLAYERS; i++)
            _echoClients.Add(await RelayBenchClient.ConnectAsync(echoEndpoint, decode: true));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var client in _rooms.SelectMany(r => r).Concat(_echoClients))
            client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _relay.StopAsync().GetAwaiter().GetResult();
        _echo.StopAsync().GetAwaiter().GetResult();
    }

    [BenchmarkCategory("Latency"), Benchmark]
    public async Task RelayRoundTrip()
    {
        var room = _rooms[0];
        var arrivals = room.Select(c => c.WaitForFrames(1)).ToArray();
        await room[0].SendAsync(RelayPayload);
        await Task.WhenAll(arrivals);
    }

    [BenchmarkCategory("Latency"), Benchmark(Baseline = true)]
    public async Task EchoRoundTrip()
    {
        var arrival = _echoClients[0].WaitForFrames(1);
        await _echoClients[0].SendAsync(EchoPayload);
        await arrival;
    }

    [BenchmarkCategory("Throughput"), Benchmark(OperationsPerInvoke = DELIVERIES_PER_BURST)]
    public async Task RelayBurst()
    {
        var arrivals = _rooms.SelectMany(r => r).Select(c => c.WaitForFrames(BURST * (PLAYERS - 1))).ToArray();
        await Task.WhenAll(_rooms.SelectMany(r => r).Select(SendBurst));
        await Task.WhenAll(arrivals);

        static async Task SendBurst(RelayBenchClient client)
        {
            for (var i = 0; i < BURST; i++)
                await client.SendAsync(BurstPayload);
        }
    }

    /// <summary>The same number of deliveries as the relay burst: each client has its burst echoed three times over.</summary>
    [BenchmarkCategory("Throughput"), Benchmark(Baseline = true, OperationsPerInvoke = DELIVERIES_PER_BURST)]
    public async Task EchoBurst()
    {
        var arrivals = _echoClients.Select(c => c.WaitForFrames(BURST * (PLAYERS - 1))).ToArray();
        await Task.WhenAll(_echoClients.Select(SendBurst));
        await Task.WhenAll(arrivals);

        static async Task SendBurst(RelayBenchClient client)
        {
            for (var i = 0; i < BURST * (PLAYERS - 1); i++)
                await client.SendAsync(EchoPayload);
        }
    }

    sealed class RelayConfig : ManualConfig
    {
        public RelayConfig()
        {
            // In process: the servers and clients live in the benchmark's own process, all on loopback.
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(20).WithInvocationCount(64).WithUnrollFactor(1)
                .WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new RelayPercentileColumn(50), new RelayPercentileColumn(99), new RelayThroughputColumn());
        }
    }
}
