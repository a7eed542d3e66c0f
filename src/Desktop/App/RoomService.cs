using MahjongTable.RoomServer;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The room service of one app run: a WebSocket room client whose every region is served by the server
/// the command line names, or else by the room server embedded in the app (or the one another app on
/// this machine already runs).
/// </summary>
public sealed class RoomService : IAsyncDisposable
{
    readonly EmbeddedRoomServer? _embedded;

    RoomService(RegionTable regions, EmbeddedRoomServer? embedded)
    {
        _embedded = embedded;
        Client = new RoomClient(new WebSocketTransport(), regions);
    }

    public RoomClient Client { get; }

    /// <summary>Connects nothing yet: the lobby connects when the player opens or joins a table.</summary>
    public static async Task<RoomService> StartAsync(AppOptions options)
    {
        if (options.ServerEndpoint is { } endpoint) return new RoomService(RegionTable.AllAt(endpoint), null);
        var embedded = await EmbeddedRoomServer.StartOrFindAsync(listenAddress: options.ListenAddress).ConfigureAwait(false);
        return new RoomService(embedded.Regions, embedded);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (_embedded != null) await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
