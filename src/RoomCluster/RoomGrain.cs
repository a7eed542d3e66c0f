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

    public Task<RoomReply> Enter(ConnectionKey connection, IRoomGateway gateway, string nickname, long number, long firstFrame, byte[] frame)
    {
        if (_seats.TryGetValue(connection, out var held))
        {
            if (held.LastFrame >= number) return Task.FromResult(Repeated(connection, held));
            _seats.Remove(connection);
            held.Session.LinkClosed();
            // What the seat it replaces sent keeps its numbers.
            firstFrame = Math.Max(firstFrame, held.Link.LastSent + 1);
        }
        var link = new GatewayLink(OutboxOf(connection.Gateway, gateway), connection.Connection, firstFrame, _time, _host.Settings.MaxQueuedFrames);
        var seat = new Seat(_host.AcceptGreeted(link, nickname), link, Now);
        _seats[connection] = seat;
        return Task.FromResult(Take(connection, seat, number, frame));
    }

    public Task<RoomReply> Receive(ConnectionKey connection, long number, long acknowledged, byte[] frame)
    {
        if (!_seats.TryGetValue(connection, out var seat)) return Task.FromResult(Unknown(connection));
        seat.Link.Acknowledge(acknowledged);
        return Task.FromResult(Take(connection, seat, number, frame));
    }

    public Task<RoomReply> Watch(ConnectionKey connection, long acknowledged)
    {
        if (!_seats.TryGetValue(connection, out var seat)) return Task.FromResult(Unknown(connection));
        seat.HeardMs = Now;
        seat.Link.Acknowledge(acknowledged);
        return Task.FromResult(Answer(connection, seat));
    }

    public Task Ended(ConnectionKey connection, bool brokeABound)
    {
        if (_seats.Remove(connection, out var seat)) seat.Session.LinkClosed(brokeABound);
        Settle(caller: null);
        return Task.CompletedTask;
    }

    /// <summary>Hands a frame to the session unless it is one the gateway sent again after a failure in transit.</summary>
    RoomReply Take(ConnectionKey connection, Seat seat, long number, byte[] frame)
    {
        seat.HeardMs = Now;
        if (number <= seat.LastFrame) return Repeated(connection, seat);
        seat.LastFrame = number;
        seat.Session.Receive(frame);
        return Answer(connection, seat);
    }

    /// <summary>A call made again may have lost its reply: what the connection has not acknowledged goes in this one.</summary>
    RoomReply Repeated(ConnectionKey connection, Seat seat)
    {
        seat.Link.SendAgain();
        return Answer(connection, seat);
    }

    long Now => _time.GetTimestamp() / (_time.TimestampFrequency / 1000);

    Task Tick()
    {
        var leaseEnd = Now - (long)GatewayLease.TotalMilliseconds;
        foreach (var (connection, seat) in _seats.ToArray())
            if (seat.HeardMs < leaseEnd || seat.Link.IsStuck || seat.Link.HasFailed)
            {
                // A gateway not heard of, or one that has fallen behind or acknowledges nothing, has lost the connection.
                _seats.Remove(connection);
                seat.Session.LinkClosed();
            }
            else seat.Link.SendAgainIfOverdue();
        _host.Tick();
        Settle(caller: null);
        return Task.CompletedTask;
    }

    /// <summary>A session that is no longer in the room (it left, was refused or was turned away) ends here.</summary>
    RoomReply Answer(ConnectionKey connection, Seat seat)
    {
        var answer = seat.Session.IsInRoom && !seat.Session.IsClosed ? RoomAnswer.InRoom : RoomAnswer.Out;
        if (answer == RoomAnswer.Out && _seats.Remove(connection)) seat.Session.LinkClosed();
        return new RoomReply(answer, seat.Link.LastSent, Settle(connection.Gateway));
    }

    RoomReply Unknown(ConnectionKey connection) => new(RoomAnswer.Unknown, 0, Settle(connection.Gateway));

    /// <summary>
    /// Sends what the turn produced, returning what is for the calling gateway, which gets it in the reply;
    /// a room that has ended lets its activation go.
    /// </summary>
    OutgoingFrame[] Settle(Guid? caller)
    {
        OutgoingFrame[] reply = [];
        foreach (var (id, outbox) in _gateways)
            if (id == caller) reply = outbox.Take();
            else outbox.Flush();
        if (_host.RoomCount == 0 && _seats.Count == 0) DeactivateOnIdle();
        return reply;
    }

    GatewayOutbox OutboxOf(Guid id, IRoomGateway gateway)
    {
        if (_gateways.TryGetValue(id, out var outbox)) return outbox;
        outbox = new GatewayOutbox(gateway);
        _gateways[id] = outbox;
        return outbox;
    }

    sealed class Seat(HostSession session, GatewayLink link, long heardMs)
    {
        public HostSession Session { get; } = session;
        public GatewayLink Link { get; } = link;
        public long HeardMs { get; set; } = heardMs;
        public long LastFrame { get; set; }
    }
}
