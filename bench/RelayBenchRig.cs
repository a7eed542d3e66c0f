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
/// What the relay benchmarks run on: the room server with many rooms of four players, and beside it a
/// bare Kestrel WebSocket echo with as many clients, all on loopback in this process.
/// </summary>
sealed class RelayBenchRig
{
    public const int ROOMS = 16;
    public const int PLAYERS = 4;

    static readonly object?[] TagArguments = [42, "Player1Hand", new System.Numerics.Vector3(0.1f, 0.0062f, -0.23f), 123456789, 0];

    /// <summary>A typical table message, a tile's new tag with its position, timestamp and side, through the server to all.</summary>
    public static readonly byte[] ViaServerPayload = MessageCodec.Encode(new Call(ViewIds.First(1), "updateTagMsg", CallTarget.AllViaServer, TagArguments));

    /// <summary>The same message to the others, as most table messages go.</summary>
    public static readonly byte[] ToOthersPayload = MessageCodec.Encode(new Call(ViewIds.First(1), "updateTagMsg", CallTarget.Others, TagArguments));

    /// <summary>What the echo carries: as long as what a receiver of the relay gets.</summary>
    public static readonly byte[] EchoPayload = MessageCodec.Encode(new CallReceived(1, 123456789, ViewIds.First(1), "updateTagMsg", TagArguments));

    WebApplication _relay = null!;
    WebApplication _echo = null!;

    public List<RelayBenchClient[]> Rooms { get; } = new();
    public List<RelayBenchClient> EchoClients { get; } = new();

    public async Task StartAsync()
    {
        var settings = new RoomServerSettings
        {
            MaxRooms = ROOMS * 2, MessagesPerSecond = 1e9, MessageBurst = int.MaxValue, IdleTimeoutMs = int.MaxValue,
        };
        _relay = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], settings);
        await _relay.StartAsync();
        var address = _relay.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var endpoint = address.Replace("http://", "ws://", StringComparison.Ordinal) + RegionTable.ROOMS_PATH;
        for (var r = 0; r < ROOMS; r++)
        {
            var room = new RelayBenchClient[PLAYERS];
            for (var p = 0; p < PLAYERS; p++)
            {
                room[p] = await RelayBenchClient.ConnectAsync(endpoint);
                await room[p].EnterAsync("Room " + (1000 + r), create: p == 0);
            }
            // The later players' arrivals reach the earlier ones before any measuring starts.
            await Task.Delay(50);
            Rooms.Add(room);
        }
        (_echo, var echoEndpoint) = await RelayEchoServer.StartAsync();
        for (var i = 0; i < ROOMS * PLAYERS; i++)
            EchoClients.Add(await RelayBenchClient.ConnectAsync(echoEndpoint));
    }

    public async Task StopAsync()
    {
        foreach (var client in Rooms.SelectMany(r => r).Concat(EchoClients))
            await client.DisposeAsync();
        await _relay.StopAsync();
        await _echo.StopAsync();
    }
}
