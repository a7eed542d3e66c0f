using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// Which peers a new connection may be refused from before its request is read: those turned away for
/// breaking bounds whose address is their own, not a trusted proxy's, whose clients only the head names.
/// </summary>
sealed class TurnedAwayPeers(RoomHost host, ForwardedHeadersOptions forwarding)
{
    public bool Refuses(IPAddress peer) => !IsTrustedProxy(peer) && host.TurnsAway(ClientAddress.Of(peer));

    /// <summary>Whether the forwarded-headers step would take the client's address from this peer's X-Forwarded-For, by the same test.</summary>
    bool IsTrustedProxy(IPAddress peer)
    {
        if ((forwarding.ForwardedHeaders & ForwardedHeaders.XForwardedFor) == 0) return false;
        // With no proxy and no network named, the step trusts every peer.
        if (forwarding.KnownProxies.Count == 0 && forwarding.KnownIPNetworks.Count == 0) return true;
        if (peer.IsIPv4MappedToIPv6 && IsTrustedProxy(peer.MapToIPv4())) return true;
        return forwarding.KnownProxies.Contains(peer) || forwarding.KnownIPNetworks.Any(network => network.Contains(peer));
    }
}
