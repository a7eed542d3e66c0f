using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomCluster;

/// <summary>
/// The room's side of a connection that a gateway holds. What the room sends is numbered and goes to that
/// gateway's outbox; it is kept until the connection's calls acknowledge it, and sent again while they do
/// not, since a frame can be lost with a node it passed through. A gateway that acknowledges nothing for
/// <see cref="RetryFor"/> has failed.
/// </summary>
sealed class GatewayLink : IServerLink
{
    public static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(30);

    /// <summary>A quiet connection's gateway acknowledges at least once a second, so a frame unacknowledged this long was lost.</summary>
    public static readonly TimeSpan SendAgainAfter = TimeSpan.FromSeconds(2);

    readonly GatewayOutbox _outbox;
    readonly long _connection;
    readonly TimeProvider _time;
    readonly int _maxUnacknowledged;
    readonly Queue<OutgoingFrame> _unacknowledged = new();
    long _next;

    /// <summary>When the gateway last acknowledged something, or the first frame after all was acknowledged was sent.</summary>
    long _progressAt;

    long _sentAgainAt;

    /// <param name="firstFrame">The number of the first frame, where the connection's frames from its last room end.</param>
    /// <param name="maxUnacknowledged">Frames the gateway may leave unacknowledged before the connection counts as stuck.</param>
    public GatewayLink(GatewayOutbox outbox, long connection, long firstFrame, TimeProvider time, int maxUnacknowledged)
    {
        _outbox = outbox;
        _connection = connection;
        _next = firstFrame;
        _time = time;
        _maxUnacknowledged = maxUnacknowledged;
    }

    /// <summary>The number of the last frame sent; the next link of the connection begins after it.</summary>
    public long LastSent => _next - 1;

    /// <summary>Whether the gateway fell so far behind that the player is dropped.</summary>
    public bool IsStuck => _unacknowledged.Count > _maxUnacknowledged;

    /// <summary>Whether the gateway has acknowledged nothing for so long that it counts as gone.</summary>
    public bool HasFailed => _unacknowledged.Count > 0 && _time.GetElapsedTime(_progressAt) >= RetryFor;

    /// <summary>Copied: the link keeps a frame until its acknowledgement, longer than a shared frame lives.</summary>
    public void Send(OutFrame frame) => Add(frame.Bytes.ToArray());

    public void Close() => Add(null);

    void Add(byte[]? frame)
    {
        var outgoing = new OutgoingFrame(_connection, _next++, frame);
        if (_unacknowledged.Count == 0) _progressAt = _time.GetTimestamp();
        _unacknowledged.Enqueue(outgoing);
        _outbox.Add(outgoing);
    }

    /// <summary>The gateway has passed on every frame up to the number.</summary>
    public void Acknowledge(long upTo)
    {
        var before = _unacknowledged.Count;
        while (_unacknowledged.TryPeek(out var oldest) && oldest.Number <= upTo) _unacknowledged.Dequeue();
        if (_unacknowledged.Count < before) _progressAt = _time.GetTimestamp();
    }

    /// <summary>Sends again what is unacknowledged: at once when the gateway repeats a call, whose reply may be what was lost.</summary>
    public void SendAgain()
    {
        foreach (var frame in _unacknowledged) _outbox.Add(frame);
        _sentAgainAt = _time.GetTimestamp();
    }

    /// <summary>Sends again what has waited too long for its acknowledgement.</summary>
    public void SendAgainIfOverdue()
    {
        if (_unacknowledged.Count == 0) return;
        if (_time.GetElapsedTime(Math.Max(_progressAt, _sentAgainAt)) >= SendAgainAfter) SendAgain();
    }
}
