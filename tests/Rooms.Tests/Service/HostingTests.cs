using System.Net;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Tests.Support;
using MahjongTable.RoomServer;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>The server as a process: health, the embedded default, and the choice of the best region.</summary>
public sealed class HostingTests
{
    [Fact(Timeout = 30_000)]
    public async Task Health_answers_while_the_server_serves()
    {
        await using var server = await LiveServer.StartAsync();
        using var http = new HttpClient();
        var response = await http.GetAsync(server.Address + RoomServerApp.HEALTH_PATH);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(await EmbeddedRoomServer.IsRoomServerAsync(server.Address + RoomServerApp.HEALTH_PATH));
    }

    [Fact(Timeout = 30_000)]
    public async Task A_second_app_uses_the_embedded_server_the_first_one_started()
    {
        var port = FreePort();
        await using var first = await EmbeddedRoomServer.StartOrFindAsync(port);
        await using var second = await EmbeddedRoomServer.StartOrFindAsync(port);
        Assert.True(first.IsStartedHere);
        Assert.False(second.IsStartedHere);
        Assert.Equal(first.Endpoint, second.Endpoint);
        Assert.Equal($"ws://127.0.0.1:{port}/rooms", second.Regions.EndpointOf("jp"));
    }

    [Fact(Timeout = 30_000)]
    public async Task The_best_region_is_the_one_that_answers()
    {
        await using var server = await LiveServer.StartAsync();
        var regions = new RegionTable(new Dictionary<string, string>
        {
            ["eu"] = $"ws://127.0.0.1:{FreePort()}/rooms",
            ["jp"] = server.Endpoint,
        });
        var client = server.NewClient("a", regions);
        Assert.True(client.Client.ConnectToBestRegion());
        await server.UntilAsync(() => client.Client.IsReady, "connected to the best region");
        Assert.Equal("jp", client.Client.Region);
    }

    static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
