using MahjongTable.Rooms.Server;
using Microsoft.Extensions.Logging;

namespace MahjongTable.RoomCluster;

/// <summary>
/// A room of the cluster: the room core's own host, holding just this room, with a session for each
/// connection in it. The gateways pass the frames through unchanged, so the room behaves exactly as in
/// one process; the frames it sends go back to each connection's gateway in the room's order. The room
/// lives in this node's memory only: when the node fails, the room is gone.
/// </summary>
public sealed class RoomGrain : Grain, IRoomGrain
{
    static readonly TimeSpan TickInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>A gateway watches each quiet connection every second; after this long without word its players drop.</summary>
    public static readonly TimeSpan GatewayLease = TimeSpan.FromSeconds(45);

    readonly RoomHost _host;
    readonly TimeProvider _time;
    readonly ILogger<RoomGrain> _logger;
    readonly Guid _activation = Guid.NewGuid();
    readonly Dictionary<ConnectionKey, Seat> _seats = new();
    readonly Dictionary<Guid, GatewayOutbox> _gateways = new();

    public RoomGrain(RoomNodeSettings settings, ILogger<RoomGrain> logger)
    {
        _time = TimeProvider.System;
        _logger = logger;
        _host = new RoomHost(settings.Rooms, _time, line => logger.LogInformation("{Line}", line), sharedClock: true);
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // The tick expires the seats of dropped players, so it keeps the room alive while there are any.
        this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(TickInterval, TickInterval) { KeepAlive = true, Interleave = false });
        // Where each room lives and why it ends is what a node's failure is read from afterwards.
        _logger.LogInformation("Room {Room} activated on {Silo}", this.GetPrimaryKeyString(), RuntimeIdentity);
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        _logger.LogInformation("Room {Room} deactivated with {Seats} seats: {Reason}", this.GetPrimaryKeyString(), _seats.Count, reason);
        return Task.CompletedTask;
    }

    public Task<RoomAnswer> Enter(ConnectionKey connection, IRoomGateway gateway, string nickname, long number, byte[] frame)
    {
        if (_seats.TryGetValue(connection, out var held))
        {
            if (held.LastFrame >= number) return Task.FromResult(Answer(connection, held));
            _seats.Remove(connection);
            held.Session.LinkClosed();
        }
        var outbox = OutboxOf(connection.Gateway, gateway);
        var seat = new Seat(_host.AcceptGreeted(new GatewayLink(outbox, connection.Connection), nickname), outbox, Now);
        _seats[connection] = seat;
        return Task.FromResult(Take(connection, seat, number, frame));
    }

    public Task<RoomAnswer> Receive(ConnectionKey connection, long number, byte[] frame) =>
        Task.FromResult(_seats.TryGetValue(connection, out var seat) ? Take(connection, seat, number, frame) : Unknown());

    public Task<RoomAnswer> Watch(ConnectionKey connection)
    {
        if (!_seats.TryGetValue(connection, out var seat)) return Task.FromResult(Unknown());
        seat.HeardMs = Now;
        return Task.FromResult(Answer(connection, seat));
    }

    public Task Ended(ConnectionKey connection, bool brokeABound)
    {
        if (_seats.Remove(connection, out var seat)) seat.Session.LinkClosed(brokeABound);
        Settle();
        return Task.CompletedTask;
    }

    /// <summary>Hands a frame to the session unless it is one the gateway sent again after a failure in transit.</summary>
    RoomAnswer Take(ConnectionKey connection, Seat seat, long number, byte[] frame)
    {
        seat.HeardMs = Now;
        if (number > seat.LastFrame)
        {
            seat.LastFrame = number;
            seat.Session.Receive(frame);
        }
        return Answer(connection, seat);
    }

    long Now => _time.GetTimestamp() / (_time.TimestampFrequency / 1000);

    Task Tick()
    {
        var leaseEnd = Now - (long)GatewayLease.TotalMilliseconds;
        foreach (var (connection, seat) in _seats.ToArray())
            if (seat.HeardMs < leaseEnd || seat.Outbox.IsStuck)
            {
                _seats.Remove(connection);
                seat.Session.LinkClosed();
            }
        _host.Tick();
        Settle();
        return Task.CompletedTask;
    }

    /// <summary>A session that is no longer in the room (it left, was refused or was turned away) ends here.</summary>
    RoomAnswer Answer(ConnectionKey connection, Seat seat)
    {
        var answer = seat.Session.IsInRoom && !seat.Session.IsClosed ? RoomAnswer.InRoom : RoomAnswer.Out;
        if (answer == RoomAnswer.Out && _seats.Remove(connection)) seat.Session.LinkClosed();
        Settle();
        return answer;
    }

    RoomAnswer Unknown()
    {
        Settle();
        return RoomAnswer.Unknown;
    }

    /// <summary>Sends what the turn produced; a room that has ended lets its activation go.</summary>
    void Settle()
    {
        foreach (var outbox in _gateways.Values)
            outbox.Flush();
        if (_host.RoomCount == 0 && _seats.Count == 0) DeactivateOnIdle();
    }

    GatewayOutbox OutboxOf(Guid id, IRoomGateway gateway)
    {
        if (_gateways.TryGetValue(id, out var outbox)) return outbox;
        var maxWaiting = _host.Settings.MaxQueuedFrames * _host.Settings.MaxPlayersPerRoom;
        outbox = new GatewayOutbox(gateway, _activation, maxWaiting, failed => GatewayFailed(id, failed));
        _gateways[id] = outbox;
        return outbox;
    }

    /// <summary>A gateway that cannot be reached has lost its connections: their players drop, as when a connection breaks.</summary>
    void GatewayFailed(Guid id, GatewayOutbox outbox)
    {
        _gateways.Remove(id);
        foreach (var (connection, seat) in _seats.ToArray())
            if (seat.Outbox == outbox)
            {
                _seats.Remove(connection);
                seat.Session.LinkClosed();
            }
        Settle();
    }

    sealed class Seat(HostSession session, GatewayOutbox outbox, long heardMs)
    {
        public HostSession Session { get; } = session;
        public GatewayOutbox Outbox { get; } = outbox;
        public long HeardMs { get; set; } = heardMs;
        public long LastFrame { get; set; }
    }
}
