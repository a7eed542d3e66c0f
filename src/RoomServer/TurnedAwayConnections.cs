using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// Closes a new connection from an address that is turned away for breaking bounds, at once and unread:
/// a client turned away reconnects as fast as it is answered, and refused only at the upgrade, each try
/// cost the server a request head read and parsed. Only a connection whose address is its own peer's is
/// refused here; one from a trusted proxy on this machine names its client in the head, and the upgrade
/// turns that one away (<see cref="RoomsConnectionUpgrade"/>), so that players behind the proxy, or on
/// this machine, are never caught by the proxy's address.
/// </summary>
sealed class TurnedAwayConnections(ConnectionDelegate next, IServiceProvider services)
{
    readonly RoomHost _host = services.GetRequiredService<RoomHost>();
    readonly ForwardedHeadersOptions _forwarding = services.GetRequiredService<IOptions<ForwardedHeadersOptions>>().Value;

    public Task OnConnectionAsync(ConnectionContext connection)
    {
        // Returning without reading closes the connection; the client gets no answer.
        if (connection.RemoteEndPoint is IPEndPoint remote && !IsTrustedProxy(remote.Address) && _host.TurnsAway(ClientAddress.Of(remote.Address)))
            return Task.CompletedTask;
        return next(connection);
    }

    /// <summary>Whether the forwarded-headers step would take the client's address from this peer's X-Forwarded-For, by the same test.</summary>
    bool IsTrustedProxy(IPAddress peer)
    {
        if ((_forwarding.ForwardedHeaders & ForwardedHeaders.XForwardedFor) == 0) return false;
        // With no proxy and no network named, the step trusts every peer.
        if (_forwarding.KnownProxies.Count == 0 && _forwarding.KnownIPNetworks.Count == 0) return true;
        if (peer.IsIPv4MappedToIPv6 && IsTrustedProxy(peer.MapToIPv4())) return true;
        return _forwarding.KnownProxies.Contains(peer) || _forwarding.KnownIPNetworks.Any(network => network.Contains(peer));
    }
}
