using System.Collections.Concurrent;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomCluster;

/// <summary>
/// The gateway side of the cluster: the WebSocket endpoint's host keeps each player's connection and
/// session, and this router sends their room operations to the room grains. It is also the one
/// observer through which every room reaches this gateway's connections.
/// </summary>
public sealed class ClusterGateway : IRoomRouter, IRoomGateway
{
    readonly ConcurrentDictionary<long, GatewayRoute> _routes = new();
    readonly Lazy<IRoomGateway> _self;
    long _nextConnection;

    /// <summary>The grains of a cluster client or of a silo, started or about to be: the observer is made at the first connection.</summary>
    public ClusterGateway(IGrainFactory grains)
    {
        Grains = grains;
        _self = new Lazy<IRoomGateway>(() => grains.CreateObjectReference<IRoomGateway>(this));
    }

    /// <summary>This gateway among the connections' keys.</summary>
    public Guid Id { get; } = Guid.NewGuid();

    internal IGrainFactory Grains { get; }
    internal IRoomGateway Self => _self.Value;

    public int ConnectionCount => _routes.Count;

    public IRoomRoute Open(HostSession session, IServerLink link)
    {
        var route = new GatewayRoute(this, session, link, Interlocked.Increment(ref _nextConnection));
        _routes[route.Key.Connection] = route;
        route.Start();
        return route;
    }

    internal void Closed(GatewayRoute route) => _routes.TryRemove(route.Key.Connection, out _);

    /// <summary>Frames for this gateway's connections, from a room's delivery or from the reply to one of their calls.</summary>
    public Task Deliver(OutgoingFrame[] frames)
    {
        foreach (var frame in frames)
            if (_routes.TryGetValue(frame.Connection, out var route))
                route.Deliver(frame.Number, frame.Frame);
        return Task.CompletedTask;
    }
}
