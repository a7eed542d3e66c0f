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
