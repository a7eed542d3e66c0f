using System.Collections.Concurrent;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// The room server's core, the same behind every transport. It keeps the directory of rooms and the
/// sessions; each room runs its messages one at a time under its own lock, so a room has one order.
/// Time comes from the given provider, so tests can drive expiry without waiting.
/// </summary>
public sealed class RoomHost
{
    /// <summary>What a connection holds on the server while it lasts (sockets, buffers), roughly.</summary>
    const int SESSION_BYTES = 32 * 1024;

    const long RELEASED_BYTES_WORTH_COLLECTING = 32L * 1024 * 1024;

    readonly object _directory = new();
    readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<int, HostSession> _sessions = new();
    readonly Dictionary<string, int> _connectionsPerAddress = new(StringComparer.Ordinal);
    readonly RefusalLog _refusals;
    readonly object _tickSync = new();
    Room[] _tickRooms = [];
    readonly BoundBreakers _boundBreakers;
    readonly IRoomRouter? _router;
    readonly long _start;
    readonly long _clockOriginMs;
    int _nextSessionId;
    long _releasedBytes;

    /// <param name="router">Where room operations go when the rooms live on other nodes; null keeps them here.</param>
    /// <param name="sharedClock">
    /// Whether the server clock is the wall clock, so that the nodes of a cluster stamp alike; else it
    /// counts from the host's start.
    /// </param>
    public RoomHost(RoomServerSettings? settings = null, TimeProvider? time = null, Action<string>? log = null,
        IRoomRouter? router = null, bool sharedClock = false)
    {
        Settings = settings ?? new RoomServerSettings();
        Settings.Validate();
        Time = time ?? TimeProvider.System;
        _router = router;
        _start = Time.GetTimestamp();
        _clockOriginMs = sharedClock ? Time.GetUtcNow().ToUnixTimeMilliseconds() : 0;
        _refusals = new RefusalLog(log, () => NowMs);
        _boundBreakers = new BoundBreakers(Settings.MaxBoundBreaksPerAddress);
    }

    public RoomServerSettings Settings { get; }
    public TimeProvider Time { get; }
    internal RefusalLog Refusals => _refusals;

    /// <summary>Milliseconds since the host started.</summary>
    public long NowMs => (long)Time.GetElapsedTime(_start).TotalMilliseconds;

    /// <summary>The shared millisecond clock as clients see it: a 32-bit number that wraps.</summary>
    public int ServerTime => unchecked((int)(_clockOriginMs + NowMs));

    public int SessionCount => _sessions.Count;

    public int RoomCount
    {
        get { lock (_directory) return _rooms.Count; }
    }

    /// <summary>
    /// A new connection from the given address ("" when the transport has none, which no bound counts);
    /// a full server, or too many connections from one address, turns it away with a cause.
    /// </summary>
    public HostSession Accept(IServerLink link, string address = "")
    {
        var session = new HostSession(this, link, Interlocked.Increment(ref _nextSessionId), address);
        var refusal = _sessions.Count >= Settings.MaxConnections ? "too many connections"
            : TurnsAway(address) ? "too many connections from one address broke the server's bounds"
            : !TryCountConnection(address) ? "too many connections from one address"
            : null;
        if (refusal != null)
        {
            session.End(DisconnectCause.ServerFull, refusal);
            return session;
        }
        _sessions[session.Id] = session;
        session.Route = _router?.Open(session, link);
        return session;
    }

    /// <summary>
    /// Whether connections from the address are turned away for now, its connections having broken the
    /// server's bounds too often; a transport may refuse such a connection before it costs a session.
    /// </summary>
    public bool TurnsAway(string address) => _boundBreakers.TurnsAway(address, NowMs);

    /// <summary>
    /// A connection greeted elsewhere (by a cluster's gateway, which also bounds its address) that enters
    /// a room of this host directly.
    /// </summary>
    public HostSession AcceptGreeted(IServerLink link, string nickname)
    {
        var session = Accept(link);
        session.Nickname = CheckNickname(nickname);
        session.SaidHello = true;
        return session;
    }

    /// <summary>Expires the seats of players whose time to live ran out, drops silent clients and cuts off those that do not read.</summary>
    public void Tick()
    {
        using var writes = WritesAfterLock.Begin();
        var now = NowMs;
        // The dictionary itself, not its values, which would copy every session four times a second.
        foreach (var (_, session) in _sessions)
        {
            // A client held back for its backlog is not read from, so its silence says nothing.
            if (now - session.LastHeardMs > Settings.IdleTimeoutMs && !session.Backlog.IsLong)
                session.End(DisconnectCause.ClientTimeout, "nothing heard from the client");
            session.CheckReading();
        }
        _refusals.Flush();
        _boundBreakers.Expire(now);
        // The rooms as they are now, into an array kept from tick to tick: a new one four times a second
        // would be most of what a busy server allocates.
        lock (_tickSync)
        {
            int count;
            lock (_directory)
            {
                count = _rooms.Count;
                if (_tickRooms.Length < count) _tickRooms = new Room[count * 2];
                _rooms.Values.CopyTo(_tickRooms, 0);
            }
            foreach (var room in _tickRooms.AsSpan(0, count))
            {
                lock (room.Sync) room.ExpireInactive(now);
                RemoveIfEmpty(room);
            }
            Array.Clear(_tickRooms, 0, count);
        }
    }

    /// <summary>Closes every connection, telling each client why.</summary>
    public void Shutdown()
    {
        foreach (var session in _sessions.Values)
            session.End(DisconnectCause.ServerShutdown, "the server is stopping");
    }

    /// <summary>A message from the session, with the frame it came in, which a relay may reuse while this runs.</summary>
    internal void Handle(HostSession session, IClientMessage message, ReadOnlyMemory<byte> frame)
    {
        switch (message)
        {
            case Ping ping:
                session.Send(new Pong(ping.ClientTime, ServerTime));
                return;
            case Hello hello:
                if (session.SaidHello) throw new ProtocolViolation(DisconnectCause.InvalidRequest, "second hello");
                if (hello.Version != ProtocolVersion.CURRENT)
                    throw new ProtocolViolation(DisconnectCause.ProtocolMismatch,
                        $"server speaks version {ProtocolVersion.CURRENT}, client {hello.Version}");
                session.Nickname = CheckNickname(hello.Nickname);
                session.SaidHello = true;
                session.Send(new Welcome(ServerTime));
                return;
        }
        if (!session.SaidHello) throw new ProtocolViolation(DisconnectCause.InvalidRequest, "no hello");
        if (session.Route is { } route)
        {
            route.Handle(message, frame);
            return;
        }
        switch (message)
        {
            case CreateRoom create:
                Create(session, create);
                return;
            case JoinRoom join:
                Join(session, join);
                return;
            case RejoinRoom rejoin:
                Rejoin(session, rejoin);
                return;
        }
        var room = session.Room;
        if (room == null)
        {
            // A message for a room the session has just left is late, not hostile.
            if (message is LeaveRoom) session.Send(new Left());
            return;
        }
        lock (room.Sync)
        {
            if (session.Room != room) return;
            room.Handle(session, message);
        }
        if (message is LeaveRoom) RemoveIfEmpty(room);
    }

    /// <summary>A call read where it lies in its frame; it goes where <see cref="Handle"/> sends any other message of a room.</summary>
    internal void RelayCall(HostSession session, in CallFrame call)
    {
        if (!session.SaidHello) throw new ProtocolViolation(DisconnectCause.InvalidRequest, "no hello");
        // A call for a room the session has just left is late, not hostile.
        if (session.Room is not { } room) return;
        lock (room.Sync)
            if (session.Room == room)
                room.RelayCall(session, call);
    }

    /// <summary>
    /// A session ended. Its room is read under the directory lock, which a join holds while it seats the
    /// session, so an end that races a join either sees the seat or makes the join refuse the closed session.
    /// </summary>
    internal void SessionEnded(HostSession session)
    {
        using var writes = WritesAfterLock.Begin();
        if (_sessions.TryRemove(session.Id, out _))
        {
            UncountConnection(session.Address);
            Interlocked.Add(ref _releasedBytes, SESSION_BYTES);
            if (session.BrokeABound) _boundBreakers.Count(session.Address, NowMs);
        }
        session.Route?.Ended();
        lock (_directory)
        {
            var room = session.Room;
            if (room == null) return;
            lock (room.Sync)
            {
                if (session.Room != room) return;
                room.Dropped(session);
            }
            RemoveIfEmpty(room);
        }
    }

    bool TryCountConnection(string address)
    {
        if (address.Length == 0) return true;
        lock (_connectionsPerAddress)
        {
            var count = _connectionsPerAddress.GetValueOrDefault(address);
            if (count >= Settings.MaxConnectionsPerAddress) return false;
            _connectionsPerAddress[address] = count + 1;
            return true;
        }
    }

    void UncountConnection(string address)
    {
        if (address.Length == 0) return;
        lock (_connectionsPerAddress)
        {
            var count = _connectionsPerAddress[address] - 1;
            if (count == 0) _connectionsPerAddress.Remove(address);
            else _connectionsPerAddress[address] = count;
        }
    }

    internal string CheckNickname(string nickname) =>
        nickname.Length == 0 || RoomServerSettings.IsPlainText(nickname, Settings.MaxNicknameLength)
            ? nickname
            : throw new ProtocolViolation(DisconnectCause.LimitExceeded, "nickname too long or not plain text");

    internal void CheckProperties(Dictionary<string, object?> properties)
    {
        foreach (var key in properties.Keys)
            if (!RoomServerSettings.IsPlainText(key, Settings.MaxNameLength))
                throw new ProtocolViolation(DisconnectCause.LimitExceeded, "property key empty, too long or not plain text");
        var size = MessageCodec.Encode(new SetPlayerProperties("", properties)).Length;
        if (size > Settings.MaxPropertyBytes)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"properties of {size} bytes");
    }

    void Create(HostSession session, CreateRoom create)
    {
        CheckProperties(create.Properties);
        var options = create.Options;
        RoomErrorCode error;
        lock (_directory)
        {
            if (session.IsClosed) return;
            error = session.Room != null ? RoomErrorCode.AlreadyInRoom
                : !Settings.IsValidRoomName(create.Name) ? RoomErrorCode.InvalidRoomName
                : options.MaxPlayers < 1 || options.MaxPlayers > Settings.MaxPlayersPerRoom ||
                  options.PlayerTtlMs < 0 || options.PlayerTtlMs > Settings.MaxPlayerTtlMs ? RoomErrorCode.InvalidOptions
                : _rooms.ContainsKey(create.Name) ? RoomErrorCode.RoomExists
                : _rooms.Count >= Settings.MaxRooms || TooManyRoomsFrom(session.Address) ? RoomErrorCode.TooManyRooms
                : RoomErrorCode.None;
            if (error == RoomErrorCode.None)
            {
                var room = new Room(this, create.Name, options, session.Address);
                _rooms[create.Name] = room;
                lock (room.Sync) room.Create(session, create.Properties);
                return;
            }
        }
        session.Send(new CreateFailed(error, Describe(error)));
    }

    void Join(HostSession session, JoinRoom join)
    {
        CheckProperties(join.Properties);
        RoomErrorCode error;
        lock (_directory)
        {
            if (session.IsClosed) return;
            if (session.Room != null) error = RoomErrorCode.AlreadyInRoom;
            else if (!_rooms.TryGetValue(join.Name, out var room)) error = RoomErrorCode.RoomNotFound;
            else
                lock (room.Sync)
                    error = room.Join(session, join);
        }
        if (error != RoomErrorCode.None)
            session.Send(new JoinFailed(error, Describe(error)));
    }

    void Rejoin(HostSession session, RejoinRoom rejoin)
    {
        RoomErrorCode error;
        lock (_directory)
        {
            if (session.IsClosed) return;
            if (session.Room != null) error = RoomErrorCode.AlreadyInRoom;
            else if (!_rooms.TryGetValue(rejoin.Name, out var room)) error = RoomErrorCode.RoomNotFound;
            else
                lock (room.Sync)
                    error = room.Rejoin(session, rejoin.Actor, rejoin.Token);
        }
        if (error != RoomErrorCode.None)
            session.Send(new JoinFailed(error, Describe(error)));
    }

    /// <summary>Whether the address has created as many of the existing rooms as it may; called under the directory lock.</summary>
    bool TooManyRoomsFrom(string address) =>
        address.Length > 0 && _rooms.Values.Count(r => r.CreatorAddress == address) >= Settings.MaxRoomsPerAddress;

    /// <summary>A room without active players ends; its inactive players can no longer come back.</summary>
    void RemoveIfEmpty(Room room)
    {
        lock (_directory)
            lock (room.Sync)
                if (!room.HasActivePlayers && _rooms.TryGetValue(room.Name, out var listed) && listed == room)
                {
                    Interlocked.Add(ref _releasedBytes, room.End());
                    _rooms.Remove(room.Name);
                }
    }

    /// <summary>
    /// Whether ended rooms and sessions have let go of much memory since the last time this said yes; the
    /// web host then asks the runtime to give it back, since an idle server would otherwise keep it.
    /// </summary>
    public bool TakeReleasedMemory()
    {
        if (Interlocked.Read(ref _releasedBytes) < RELEASED_BYTES_WORTH_COLLECTING) return false;
        Interlocked.Exchange(ref _releasedBytes, 0);
        return true;
    }

    static string Describe(RoomErrorCode code) => code switch
    {
        RoomErrorCode.RoomNotFound => "No room of that name",
        RoomErrorCode.RoomFull => "The room is full",
        RoomErrorCode.RoomClosed => "The room is closed",
        RoomErrorCode.RoomExists => "A room of that name exists",
        RoomErrorCode.InvalidRoomName => "That room name is not allowed",
        RoomErrorCode.RejoinRefused => "Rejoin refused",
        RoomErrorCode.TooManyRooms => "The server has no room for another table",
        RoomErrorCode.AlreadyInRoom => "Already in a room",
        RoomErrorCode.InvalidOptions => "Room options out of range",
        _ => code.ToString(),
    };
}
