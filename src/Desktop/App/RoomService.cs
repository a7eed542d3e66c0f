using MahjongTable.RoomServer;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Desktop.App;

/// <summary>
/// The room service of one app run: a WebSocket room client whose every region is served by the server
/// the command line names, or else by the room server the apps of this machine share (started by this
/// app, or found where another app started it). That server is sought beside the app's first frames.
/// </summary>
public sealed class RoomService : IAsyncDisposable
{
    readonly Task<EmbeddedRoomServer>? _embedded;
    readonly CancellationTokenSource? _stopStarting;

    RoomService(RoomClient client, SeverableTransport? severable, Task<EmbeddedRoomServer>? embedded = null,
        CancellationTokenSource? stopStarting = null)
    {
        Client = client;
        Severable = severable;
        _embedded = embedded;
        _stopStarting = stopStarting;
    }

    public RoomClient Client { get; }

    /// <summary>With <c>--drop-connection-at</c>: the transport whose connection the app cuts once.</summary>
    public SeverableTransport? Severable { get; }

    /// <summary>
    /// Connects nothing yet: the lobby connects when the player opens or joins a table. <paramref name="say"/>
    /// hears what the player should know about the shared server, also why it cannot be had. Throws
    /// <see cref="RoomServerStartException"/> at once for a listen address that cannot be bound.
    /// </summary>
    public static RoomService Start(AppOptions options, Action<string> say)
    {
        IRoomTransport transport = new WebSocketTransport();
        var severable = options.DropConnectionAtSeconds != null ? new SeverableTransport(transport) : null;
        if (severable != null) transport = severable;
        if (options.ServerEndpoint is { } endpoint) return new RoomService(new RoomClient(transport, RegionTable.AllAt(endpoint)), severable);
        var bind = EmbeddedRoomServer.BindAddress(options.ListenAddress);
        var port = options.Port ?? EmbeddedRoomServer.DEFAULT_PORT;
        var stopStarting = new CancellationTokenSource();
        // The search runs on the thread pool from its first step: even a probe's first request costs the
        // first frame tens of milliseconds of setting up.
        var embedded = Task.Run(() => StartEmbeddedAsync(port, options.ListenAddress, say, stopStarting.Token));
        var client = new RoomClient(new EmbeddedServerTransport(transport, embedded),
            RegionTable.AllAt(EmbeddedRoomServer.EndpointAt(bind, port)));
        return new RoomService(client, severable, embedded, stopStarting);
    }

    static async Task<EmbeddedRoomServer> StartEmbeddedAsync(int port, string? listenAddress, Action<string> say, CancellationToken cancel)
    {
        try
        {
            return await EmbeddedRoomServer.StartOrFindAsync(port, listenAddress, say, program: ServerMode.Command, cancel: cancel).ConfigureAwait(false);
        }
        catch (RoomServerStartException e)
        {
            say(e.Message);
            throw;
        }
    }

    /// <summary>Closes the connection; a server started here runs on while other apps use it.</summary>
    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (_embedded == null || _stopStarting == null) return;
        await _stopStarting.CancelAsync().ConfigureAwait(false);
        try
        {
            await (await _embedded.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RoomServerStartException or OperationCanceledException)
        {
            // There is no server to let go of; why was said when it failed.
        }
        _stopStarting.Dispose();
    }
}
