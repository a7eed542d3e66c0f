using MahjongTable.RoomServer;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The room service of one app run: a WebSocket room client whose every region is served by the server
/// the command line names, or else by the room server the apps of this machine share (started by this
/// app, or found where another app started it).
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

    /// <summary>
    /// Connects nothing yet: the lobby connects when the player opens or joins a table. <paramref name="say"/>
    /// hears what the player should know about the shared server. Throws <see cref="RoomServerStartException"/>
    /// when no server can be had.
    /// </summary>
    public static async Task<RoomService> StartAsync(AppOptions options, Action<string> say)
    {
        if (options.ServerEndpoint is { } endpoint) return new RoomService(RegionTable.AllAt(endpoint), null);
        var embedded = await EmbeddedRoomServer.StartOrFindAsync(options.Port ?? EmbeddedRoomServer.DEFAULT_PORT, options.ListenAddress, say).ConfigureAwait(false);
        return new RoomService(embedded.Regions, embedded);
    }

    /// <summary>Closes the connection; a server started here runs on while other apps use it.</summary>
    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (_embedded != null) await _embedded.DisposeAsync().ConfigureAwait(false);
    }
}
