using MahjongTable.Rooms.Server;
using MahjongTable.RoomServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace MahjongTable.Desktop.Tests;

/// <summary>A standalone room server in the test process, on a free loopback port, for apps started with --server.</summary>
public sealed class EndToEndServer : IAsyncDisposable
{
    readonly WebApplication _app;

    EndToEndServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>127.0.0.1:PORT, as the apps' --server option takes it.</summary>
    public string Address { get; }

    /// <summary>Waits until this many clients are connected; fails when the token ends the wait.</summary>
    public async Task UntilConnectedAsync(int clients, CancellationToken cancel)
    {
        var host = _app.Services.GetRequiredService<RoomHost>();
        using var poll = new PeriodicTimer(TimeSpan.FromMilliseconds(50));
        while (host.SessionCount < clients)
            if (!await poll.WaitForNextTickAsync(cancel)) return;
    }

    public static async Task<EndToEndServer> StartAsync()
    {
        var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        await app.StartAsync();
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        return new EndToEndServer(app, $"127.0.0.1:{bound.Port}");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
