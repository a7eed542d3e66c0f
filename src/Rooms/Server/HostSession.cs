using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// One client connection on the server. The transport feeds it frames one at a time; it enforces the
/// frame size and rate bounds, reads the frame and hands the message to the host. What the frame makes
/// the server queue for clients is charged to this session's <see cref="Backlog"/>.
/// </summary>
public sealed class HostSession
{
    readonly RoomHost _host;
    readonly IServerLink _link;
    readonly TokenBucket _rate;
    int _closed;
    long _lastHeardMs;

    internal HostSession(RoomHost host, IServerLink link, int id, string address)
    {
        _host = host;
        _link = link;
        Id = id;
        Address = address;
        _rate = new TokenBucket(host.Settings, host.Time);
        Backlog = new Backlog(host.Settings.MaxBacklogBytes);
        _lastHeardMs = host.NowMs;
    }

    public int Id { get; }

    /// <summary>Where the connection comes from, for the per-address bounds; "" when unknown.</summary>
    public string Address { get; }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>What this client's messages have queued for clients that have not yet been written to; its reader waits while it is long.</summary>
    public Backlog Backlog { get; }

    /// <summary>Whether the connection ended because the client broke a bound: its player then leaves its room for good.</summary>
    public bool BrokeABound { get; private set; }

    internal bool SaidHello { get; set; }
    public string Nickname { get; internal set; } = "";

    /// <summary>The room this session plays in; changed only under that room's lock.</summary>
    internal Room? Room { get; set; }

    public bool IsInRoom => Room != null;

    /// <summary>Where the room operations go when the rooms live elsewhere.</summary>
    internal IRoomRoute? Route { get; set; }

    internal long LastHeardMs => Interlocked.Read(ref _lastHeardMs);

    /// <summary>One frame from the client. A frame that breaks a bound ends the connection with the cause.</summary>
    public void Receive(ReadOnlyMemory<byte> frame)
    {
        if (IsClosed) return;
        Interlocked.Exchange(ref _lastHeardMs, _host.NowMs);
        using var writes = WritesAfterLock.Begin();
        using var charging = Backlog.Charging();
        try
        {
            if (frame.Length > _host.Settings.MaxFrameBytes)
                throw new ProtocolViolation(DisconnectCause.MessageTooLarge, $"frame of {frame.Length} bytes");
            if (_rate.TryTake(frame.Length) is { } limit)
                throw new ProtocolViolation(DisconnectCause.RateLimited, limit);
            // A call, nearly all of a table's traffic, is relayed from where it lies in the frame; a session
            // whose rooms live elsewhere passes whole messages on.
            if (Route == null)
                switch (CallFrame.TryRead(frame, out var call, out var callError))
                {
                    case CallFrameReading.Read:
                        _host.RelayCall(this, call);
                        return;
                    case CallFrameReading.Refused:
                        throw new ProtocolViolation(DisconnectCause.MalformedMessage, callError);
                }
            if (!MessageCodec.TryDecodeClient(frame, out var message, out var error))
                throw new ProtocolViolation(DisconnectCause.MalformedMessage, error);
            _host.Handle(this, message, frame);
        }
        catch (ProtocolViolation violation)
        {
            Refuse(violation.Cause, violation.Message);
        }
    }

    /// <summary>
    /// The transport saw the connection end; <paramref name="brokeABound"/> when the node that holds the
    /// connection (a cluster's gateway) refused the client for breaking a bound.
    /// </summary>
    public void LinkClosed(bool brokeABound = false)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        BrokeABound |= brokeABound;
        _host.SessionEnded(this);
    }

    internal void CheckReading() => _link.CheckReading();

    internal void Send(OutFrame frame)
    {
        if (!IsClosed) _link.Send(frame);
    }

    internal void Send(IServerMessage message) => Send(OutFrame.Of(MessageCodec.Encode(message)));

    /// <summary>
    /// Ends the connection of a client that broke a bound or the protocol, telling it why: its player
    /// leaves its room for good and takes with it what it put into the room's cache.
    /// </summary>
    public void Refuse(DisconnectCause cause, string reason) => End(cause, reason, brokeABound: true);

    /// <summary>
    /// Ends the connection for what need not be the client's doing (silence, not reading, a rejoin over
    /// another connection, the server stopping), telling it why: the room sees the player drop, and the
    /// player keeps its seat for the room's time to live.
    /// </summary>
    public void End(DisconnectCause cause, string reason) => End(cause, reason, brokeABound: false);

    void End(DisconnectCause cause, string reason, bool brokeABound)
    {
        if (IsClosed) return;
        BrokeABound = brokeABound;
        _host.Refusals.Refused(Id, Nickname, cause, reason);
        _link.Send(OutFrame.Of(MessageCodec.Encode(new Disconnecting(cause, reason))));
        _link.Close();
        LinkClosed();
    }
}
