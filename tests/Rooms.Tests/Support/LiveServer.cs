/*
 * Runs the room server inside the test process and drives its clients from the test's own code.
 * StartAsync builds and starts the app, then reads back the address it was bound to. ConnectAsync
 * takes a client from NewClient to readiness, and CreateAsync and JoinAsync go on from there into
 * a room. Nothing here services clients in the background, so they advance while UntilAsync,
 * SettleAsync or ServiceAll runs.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.WebSockets;
using MahjongTable.RoomServer;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>
/// The real room server on a free loopback port, and clients over WebSockets that the test services
/// from its own thread, as a device would from its frame.
/// </summary>
public sealed class LiveServer : IAsyncDisposable
{
    /// <summary>
    /// Also bounds each connect, send and bounded read of the hand-driven sockets, so a silent
    /// server fails a test instead of hanging it.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    readonly WebApplication _app;

    LiveServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>http://127.0.0.1:PORT</summary>
    public string Address { get; }

    public string Endpoint => Address.Replace("http://", "ws://", StringComparison.Ordinal) + RegionTable.ROOMS_PATH;
    public RoomHost Host => _app.Services.GetRequiredService<RoomHost>();
    public List<ClientRecorder> Clients { get; } = new();

    /// <param name="configure">Adds to the host's services, such as which proxies it trusts.</param>
    /// <param name="args">Further host settings, such as Kestrel's limits.</param>
    public static async Task<LiveServer> StartAsync(RoomServerSettings? settings = null, TimeProvider? time = null,
        Action<WebApplicationBuilder>? configure = null, params string[] args)
    {
        // Port 0 makes the system pick a free port, so servers in parallel tests do not collide.
        var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning", .. args],
            settings ?? new RoomServerSettings(), time, configure);
        await app.StartAsync();
        // Read after StartAsync, because the real port is known once the server has bound it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LiveServer(app, address);
    }

    public ClientRecorder NewClient(string name, RegionTable? regions = null)
    {
        var client = new RoomClient(new WebSocketTransport(), regions ?? RegionTable.AllAt(Endpoint)) { Nickname = name };
        var recorder = new ClientRecorder(client, name);
        // Takes the same lock as ServiceAll, which copies this list.
        lock (Clients) Clients.Add(recorder);
        return recorder;
    }

    public async Task<ClientRecorder> ConnectAsync(string name)
    {
        var recorder = NewClient(name);
        // A true result means the attempt began; the connection completes through the servicing in
        // UntilAsync.
        Assert.True(recorder.Client.ConnectToRegion("eu"));
        await UntilAsync(() => recorder.Client.IsReady, $"{name} connected");
        return recorder;
    }

    public async Task<ClientRecorder> CreateAsync(string name, string room, RoomOptions? options = null)
    {
        var recorder = await ConnectAsync(name);
        recorder.Client.CreateRoom(room, options ?? MemoryRig.Table());
        await UntilAsync(() => recorder.Client.State == ClientState.InRoom, $"{name} created {room}");
        return recorder;
    }

    public async Task<ClientRecorder> JoinAsync(string name, string room)
    {
        var recorder = await ConnectAsync(name);
        recorder.Client.JoinRoom(room);
        await UntilAsync(() => recorder.Client.State == ClientState.InRoom, $"{name} joined {room}");
        return recorder;
    }

    /// <summary>Services every client until the condition holds; fails after the time-out, or <paramref name="within"/>.</summary>
    public async Task UntilAsync(Func<bool> condition, string what, TimeSpan? within = null)
    {
        // Runs on the machine's clock, not on the TimeProvider given to StartAsync, so a test with
        // a frozen clock still times out.
        var deadline = DateTime.UtcNow + (within ?? Timeout);
        while (true)
        {
            ServiceAll();
            // Checked before the deadline, so the condition gets at least one look even with a
            // zero limit, and a late success still passes.
            if (condition()) return;
            if (DateTime.UtcNow > deadline) Assert.Fail("timed out waiting for " + what);
            await Task.Delay(2);
        }
    }

    /// <summary>Services every client for a while, for things that must not happen.</summary>
    public async Task SettleAsync(int milliseconds = 200)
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
        // Copies under the lock and services outside it, so a handler that adds a client does not
        // disturb the loop.
        lock (Clients) clients = Clients.ToArray();
        foreach (var client in clients)
            client.Client.Service();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in Clients)
            client.Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
