using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// Kestrel's socket transport with one step in front: a socket accepted from an address that is turned
/// away for breaking bounds is closed at once, before Kestrel makes a connection of it or reads a byte.
/// A client turned away reconnects as fast as it is answered, and a connection that Kestrel had made
/// cost several kilobytes even when nothing of it was read. Only a peer whose address is its client's
/// own is refused here; a trusted proxy on this machine names its client in the request head, and the
/// upgrade turns that one away (<see cref="RoomsConnectionUpgrade"/>), so that players behind the
/// proxy, or on this machine, are never caught by the proxy's address. Other endpoints than IP ones
/// (a Unix socket, a handle) have no address to turn away and go to Kestrel's own transport.
/// </summary>
sealed class TurningAwayTransport(IOptions<SocketTransportOptions> options, ILoggerFactory logs, IServiceProvider services)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    readonly SocketTransportFactory _sockets = new(options, logs);
    readonly ILogger _log = logs.CreateLogger<TurningAwayTransport>();

    public bool CanBind(EndPoint endpoint) => _sockets.CanBind(endpoint);

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        if (endpoint is not IPEndPoint) return _sockets.BindAsync(endpoint, cancellationToken);
        var socket = options.Value.CreateBoundListenSocket(endpoint);
        try
        {
            socket.Listen(options.Value.Backlog);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            // Kestrel tells a taken port by this exception, as its own transport does.
            socket.Dispose();
            throw new AddressInUseException(e.Message, e);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var turnsAway = new TurnedAwayPeers(services.GetRequiredService<RoomHost>(),
            services.GetRequiredService<IOptions<ForwardedHeadersOptions>>().Value);
        var connections = new SocketConnectionContextFactory(ConnectionOptions(options.Value), _log);
        return ValueTask.FromResult<IConnectionListener>(new TurningAwayListener(socket, connections, turnsAway, options.Value.NoDelay));
    }

    /// <summary>The connections' settings as Kestrel's own transport takes them from its options.</summary>
    static SocketConnectionFactoryOptions ConnectionOptions(SocketTransportOptions transport) => new()
    {
        IOQueueCount = transport.IOQueueCount,
        WaitForDataBeforeAllocatingBuffer = transport.WaitForDataBeforeAllocatingBuffer,
        MaxReadBufferSize = transport.MaxReadBufferSize,
        MaxWriteBufferSize = transport.MaxWriteBufferSize,
        UnsafePreferInlineScheduling = transport.UnsafePreferInlineScheduling,
    };
}
