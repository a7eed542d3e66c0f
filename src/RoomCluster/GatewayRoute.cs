using System.Threading.Channels;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomCluster;

/// <summary>
/// One connection at a gateway. Its frames go to its room's grain one after another, each once the
/// last has been answered, so the room sees them in the order the client sent them. A call that fails
/// in transit (a node it passed through failed) is made again for a while; the frame's number lets the
/// room take it once. What the room sends the connection comes numbered, in replies and in deliveries
/// that may overtake each other, and is passed on in the room's order; each call acknowledges what has
/// been passed on, and the room sends again what is not. A quiet connection is watched every second,
/// which acknowledges, renews its lease at the room and finds out soon when the room's node has failed;
/// the player is then disconnected with a cause and comes back through the rejoin, which the node that
/// now holds the name answers.
/// </summary>
sealed class GatewayRoute : IRoomRoute
{
    public static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(1);
    static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(30);
    static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    const string ROOM_LOST = "the node that held the table failed";

    /// <summary>Frames a client may have waiting while its room's node is slow or failing (a table sends a few a second).</summary>
    const int MAX_WAITING_FRAMES = 4096;

    /// <summary>Frames from the room held back behind one that has not arrived; more are dropped, and come again with it.</summary>
    const int MAX_FRAMES_AHEAD = 4096;

    readonly ClusterGateway _gateway;
    readonly HostSession _session;
    readonly IServerLink _link;
    readonly Channel<Step> _steps = Channel.CreateBounded<Step>(new BoundedChannelOptions(MAX_WAITING_FRAMES)
    {
        // The thread that reads a frame from the socket makes its call, rather than handing it to another.
        SingleReader = true, FullMode = BoundedChannelFullMode.Wait, AllowSynchronousContinuations = true,
    });
    readonly object _delivery = new();
    readonly Dictionary<long, byte[]?> _ahead = new();
    IRoomGrain? _room;
    long _frames;

    /// <summary>Cancelled when the connection has been quiet for the watch interval; used again after each frame.</summary>
    CancellationTokenSource _quiet = new();

    /// <summary>The number of the next frame from the room to pass on; guarded by <see cref="_delivery"/>.</summary>
    long _expected = 1;

    /// <summary>Where the next room's numbers for this connection begin: after the last frame of the room it was in.</summary>
    long _nextRoomFirst = 1;

    volatile bool _closedByRoom;

    public GatewayRoute(ClusterGateway gateway, HostSession session, IServerLink link, long connection)
    {
        _gateway = gateway;
        _session = session;
        _link = link;
        Key = new ConnectionKey(gateway.Id, connection);
    }

    public ConnectionKey Key { get; }

    public void Start() => _ = PumpAsync();

    public void Handle(IClientMessage message, ReadOnlyMemory<byte> frame)
    {
        if (_closedByRoom) return;
        var room = message switch
        {
            CreateRoom create => create.Name,
            JoinRoom join => join.Name,
            RejoinRoom rejoin => rejoin.Name,
            _ => null,
        };
        if (!_steps.Writer.TryWrite(new Step(room, message is LeaveRoom, frame.ToArray())))
            _session.End(DisconnectCause.LimitExceeded, "too many messages waiting for the table's node");
    }

    public void Ended() => _steps.Writer.TryComplete();

    /// <summary>A frame from the room, or the room closing the connection (after a cause it has sent), with its number.</summary>
    public void Deliver(long number, byte[]? frame)
    {
        lock (_delivery)
        {
            if (number < _expected) return;
            if (number > _expected)
            {
                if (_ahead.Count < MAX_FRAMES_AHEAD) _ahead[number] = frame;
                return;
            }
            Pass(frame);
            while (_ahead.Remove(++_expected, out var next)) Pass(next);
        }
    }

    void Pass(byte[]? frame)
    {
        if (frame != null)
        {
            _link.Send(OutFrame.Of(frame));
            return;
        }
        _closedByRoom = true;
        _link.Close();
    }

    /// <summary>The number of the last frame from the room passed on, for the room to forget it and what came before.</summary>
    long Acknowledged
    {
        get
        {
            lock (_delivery) return _expected - 1;
        }
    }

    async Task PumpAsync()
    {
        try
        {
            while (await NextAsync() is { } step)
                await TakeAsync(step);
        }
        catch (Exception)
        {
            // The room could not be reached for longer than a failure in transit lasts: its node is gone.
            RoomLost();
        }
        finally
        {
            _quiet.Dispose();
            await LeaveRoomAsync();
            _gateway.Closed(this);
        }
    }

    /// <summary>The next frame, null once the connection has ended; a connection quiet in a room is watched meanwhile.</summary>
    async Task<Step?> NextAsync()
    {
        while (true)
        {
            if (_steps.Reader.TryRead(out var ready)) return ready;
            if (_room == null)
            {
                if (!await _steps.Reader.WaitToReadAsync()) return null;
                continue;
            }
            if (!_quiet.TryReset())
            {
                _quiet.Dispose();
                _quiet = new CancellationTokenSource();
            }
            _quiet.CancelAfter(WatchInterval);
            try
            {
                if (!await _steps.Reader.WaitToReadAsync(_quiet.Token)) return null;
            }
            catch (OperationCanceledException) when (_quiet.IsCancellationRequested)
            {
                if (_room is { } room) Settle(await WithRetries(() => room.Watch(Key, Acknowledged)));
            }
        }
    }

    async Task TakeAsync(Step step)
    {
        // What a client sent just before its connection ended has no one left to answer.
        if (_session.IsClosed) return;
        var number = ++_frames;
        if (_room is { } current)
        {
            Settle(await WithRetries(() => current.Receive(Key, number, Acknowledged, step.Frame)));
            return;
        }
        if (step.Room != null)
        {
            var room = _gateway.Grains.GetGrain<IRoomGrain>(step.Room);
            _room = room;
            var first = _nextRoomFirst;
            Settle(await WithRetries(() => room.Enter(Key, _gateway.Self, _session.Nickname, number, first, step.Frame)));
            return;
        }
        // Outside a room a leave is late, not wrong: it is answered as the room would have.
        if (step.IsLeave) _link.Send(OutFrame.Of(MessageCodec.Encode(new Left())));
    }

    static async Task<RoomReply> WithRetries(Func<Task<RoomReply>> call)
    {
        var deadline = DateTime.UtcNow + RetryFor;
        while (true)
        {
            try
            {
                return await call();
            }
            catch (Exception) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(RetryPause);
            }
        }
    }

    void Settle(RoomReply reply)
    {
        _ = _gateway.Deliver(reply.Frames);
        if (reply.Answer == RoomAnswer.InRoom) return;
        if (reply.Answer == RoomAnswer.Unknown) RoomLost();
        else _nextRoomFirst = reply.LastSent + 1;
        _room = null;
    }

    /// <summary>The room's node failed and the room with it: the player is told, and its rejoin finds out whether the table is still there.</summary>
    void RoomLost()
    {
        _room = null;
        if (!_closedByRoom) _session.End(DisconnectCause.ServerShutdown, ROOM_LOST);
    }

    async Task LeaveRoomAsync()
    {
        if (_room is not { } room) return;
        _room = null;
        try
        {
            await room.Ended(Key, _session.BrokeABound);
        }
        catch (Exception)
        {
            // The room's node is gone too: there is no seat left to give up.
        }
    }

    sealed record Step(string? Room, bool IsLeave, byte[] Frame);
}
