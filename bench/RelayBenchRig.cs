using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.RoomServer;
using MahjongTable.Bench.Load;

namespace MahjongTable.Bench;

/// <summary>
/// What the relay benchmarks run on: the room server with many rooms of four players, and beside it a
/// bare Kestrel server that forwards each frame to the same groups of four, all on loopback in this process.
/// </summary>
sealed class RelayBenchRig
{
    public const int ROOMS = 16;
    public const int PLAYERS = 4;

    static readonly object?[] TagArguments = [42, "Player1Hand", new System.Numerics.Vector3(0.1f, 0.0062f, -0.23f), 123456789, 0];

    /// <summary>A typical table message, a tile's new tag with its position, timestamp and side, through the server to all.</summary>
    public static readonly byte[] ViaServerPayload = MessageCodec.Encode(new Call(ViewIds.First(1), "updateTagMsg", CallTarget.AllViaServer, TagArguments));

    /// <summary>What the fan-out floor carries: what a receiver of the relay gets.</summary>
    public static readonly byte[] FloorPayload = MessageCodec.Encode(new CallReceived(1, 123456789, ViewIds.First(1), "updateTagMsg", TagArguments));

    WebApplication _relay = null!;
    WebApplication _floor = null!;

    public List<RelayBenchClient[]> Rooms { get; } = new();
    public List<RelayBenchClient[]> FloorGroups { get; } = new();

    public async Task StartAsync()
    {
        var settings = new RoomServerSettings
        {
            MaxRooms = ROOMS * 2, MessagesPerSecond = 1e9, MessageBurst = int.MaxValue, BytesPerSecond = 1e12, ByteBurst = int.MaxValue, IdleTimeoutMs = int.MaxValue,
        };
        _relay = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], settings);
        await _relay.StartAsync();
        var endpoint = EndpointOf(_relay, RegionTable.ROOMS_PATH);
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
        _floor = FanOutServer.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        await _floor.StartAsync();
        var floorEndpoint = EndpointOf(_floor, FanOutServer.PATH);
        for (var g = 0; g < ROOMS; g++)
        {
            var group = new RelayBenchClient[PLAYERS];
            for (var p = 0; p < PLAYERS; p++)
                group[p] = await RelayBenchClient.ConnectAsync($"{floorEndpoint}?group={g}");
            FloorGroups.Add(group);
        }
    }

    public async Task StopAsync()
    {
        foreach (var client in Rooms.Concat(FloorGroups).SelectMany(r => r))
            await client.DisposeAsync();
        await _relay.StopAsync();
        await _floor.StopAsync();
    }

    static string EndpointOf(WebApplication app, string path) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()
            .Replace("http://", "ws://", StringComparison.Ordinal) + path;
}
