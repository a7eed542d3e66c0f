using System.Collections.Concurrent;
using System.Numerics;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Client;

/// <summary>
/// A device's connection to the room service. What arrives is queued on the transport's thread and
/// handed out, with every event, only inside <see cref="Dispatch"/>, which the device calls in its
/// frame; what the device sends is queued until <see cref="Flush"/>. A ping goes out when the link has
/// been quiet, and keeps going in the background for a while after the device stops servicing it.
/// </summary>
public sealed class RoomClient : IDisposable
{
    readonly IRoomTransport _transport;
    readonly TimeProvider _time;
    readonly long _start;
    readonly ConcurrentQueue<Inbound> _inbound = new();
    readonly List<byte[]> _outgoing = new();
    readonly object _sendLock = new();
    readonly ServerClockEstimate _serverClock = new();
    Link? _link;
    int? _resendsBefore;
    int _generation;
    long _helloSentMs;
    long _lastSentMs;
    long _lastHeardMs;
    long _lastServicedMs;
    TimeSpan _backgroundKeepAlive;
    ITimer? _keepAliveTimer;
    DisconnectCause _closeCause;
    string _region = "";
    Action? _whenConnected;

    public RoomClient(IRoomTransport transport, RegionTable regions, RoomClientSettings? settings = null, TimeProvider? time = null)
    {
        _transport = transport;
        Regions = regions;
        Settings = settings ?? new RoomClientSettings();
        _time = time ?? TimeProvider.System;
        _start = _time.GetTimestamp();
        _backgroundKeepAlive = Settings.BackgroundKeepAlive;
    }

    public RegionTable Regions { get; set; }
    public RoomClientSettings Settings { get; }
    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Ready for room operations: connected and not in the middle of a room request.</summary>
    public bool IsReady => State == ClientState.Connected;

    public bool IsConnected => State is ClientState.Connected or ClientState.Joining or ClientState.InRoom or ClientState.Leaving;

    /// <summary>The region of the current or last connection; "" before any.</summary>
    public string Region => _region;

    /// <summary>The nickname sent when connecting and shown to the other players; set it any time.</summary>
    public string Nickname
    {
        get;
        set
        {
            field = value;
            if (State == ClientState.InRoom)
            {
                Queue(new SetPlayerProperties(value, new Dictionary<string, object?>()));
                if (Room?.LocalPlayer is { } local) local.Nickname = value;
            }
        }
    } = "";

    public RoomInfo? Room { get; private set; }

    /// <summary>The local actor number; −1 when not in a room.</summary>
    public int LocalActor => Room?.LocalActor ?? -1;

    public bool IsMaster => Room != null && Room.MasterActor == Room.LocalActor;

    /// <summary>The last room joined, with the token to rejoin it.</summary>
    public RejoinTicket? Ticket { get; private set; }

    /// <summary>The server's millisecond clock, a 32-bit number that wraps.</summary>
    public int ServerTimestamp => _serverClock.ServerTimeAt(NowMs);

    /// <summary>
    /// How many times the network has had to send data again on this client's connections so far, where
    /// the system says; null where it does not.
    /// </summary>
    public int? Resends => _link?.Inner.Resends is { } current ? (_resendsBefore ?? 0) + current : _resendsBefore;

    public event Action? Connected;
    public event Action? Joined;
    public event Action<RoomErrorCode, string>? JoinFailed;
    public event Action<RoomErrorCode, string>? CreateFailed;
    public event Action? Left;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterChanged;
    public event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PlayerPropertiesChanged;
    public event Action? RoomFlagsChanged;
    public event Action<DisconnectCause>? Disconnected;
    public event Action<Instantiated>? Instantiated;
    public event Action<Destroyed>? Destroyed;
    public event Action<CallReceived>? CallReceived;
    public event Action<OwnerChanged>? OwnerChanged;
    public event Action<PosesReceived>? PosesReceived;
    public event Action<string>? SceneChanged;

    long NowMs => (long)_time.GetElapsedTime(_start).TotalMilliseconds;

    // ---- connecting

    /// <summary>Connects to a region of the table; false when it is not configured or a connection exists.</summary>
    public bool ConnectToRegion(string region)
    {
        if (State != ClientState.Disconnected || Regions.EndpointOf(region) is not { } endpoint) return false;
        Open(region, endpoint, null);
        return true;
    }

    /// <summary>Pings every configured region and connects to the quickest (<see cref="RegionTable.Quickest"/>).</summary>
    public bool ConnectToBestRegion()
    {
        if (State != ClientState.Disconnected) return false;
        State = ClientState.Connecting;
        var generation = ++_generation;
        _ = PickBestRegion(generation);
        return true;
    }

    async Task PickBestRegion(int generation)
    {
        // One ping per server: regions that share a server share its round trip, so they tie exactly
        // however much the pings of a busy machine jitter, and the tie goes to the shortest codes.
        var servers = Regions.Endpoints.Values.Distinct(StringComparer.Ordinal).ToArray();
        var times = await Task.WhenAll(servers.Select(PingSafely)).ConfigureAwait(false);
        var timeOf = servers.Zip(times).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
        _inbound.Enqueue(new Inbound.BestRegion(generation, RegionTable.Quickest(Regions.Endpoints.Select(r => (r.Key, timeOf[r.Value])))));
    }

    async Task<TimeSpan?> PingSafely(string endpoint)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            return await _transport.PingAsync(endpoint, cancel.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or System.Net.WebSockets.WebSocketException
                                      or System.Net.Http.HttpRequestException)
        {
            return null;
        }
    }

    public void Disconnect()
    {
        if (State is ClientState.Disconnected or ClientState.Disconnecting) return;
        if (_link == null)
        {
            // Still choosing a region: there is no link to close.
            _generation++;
            State = ClientState.Disconnected;
            _inbound.Enqueue(new Inbound.Closed(_generation, false, DisconnectCause.ClientRequest));
            return;
        }
        Flush();
        _closeCause = DisconnectCause.ClientRequest;
        State = ClientState.Disconnecting;
        _link.Inner.Close();
    }

    /// <summary>Connects again to the region of the last connection.</summary>
    public bool Reconnect() => State == ClientState.Disconnected && _region.Length > 0 && ConnectToRegion(_region);

    /// <summary>Connects again and rejoins the last room as the same player; false when there is nothing to rejoin.</summary>
    public bool ReconnectAndRejoin()
    {
        if (State != ClientState.Disconnected || Ticket is not { } ticket || Regions.EndpointOf(ticket.Region) is not { } endpoint)
            return false;
        Open(ticket.Region, endpoint, () => SendRejoin(ticket));
        return true;
    }

    // ---- rooms

    public bool CreateRoom(string name, RoomOptions options, IReadOnlyDictionary<string, object?>? properties = null)
    {
        if (!IsReady) return false;
        State = ClientState.Joining;
        Queue(new CreateRoom(name, options, ToDictionary(properties)));
        return true;
    }

    /// <summary>Joins a room; a player who still holds a seat there (left inactive, or dropped) takes that seat back.</summary>
    public bool JoinRoom(string name, IReadOnlyDictionary<string, object?>? properties = null)
    {
        if (!IsReady) return false;
        State = ClientState.Joining;
        var held = Ticket is { } ticket && ticket.RoomName == name && ticket.Region == _region ? ticket : null;
        Queue(new JoinRoom(name, ToDictionary(properties), held?.Actor ?? 0, held?.Token ?? []));
        return true;
    }

    /// <summary>
    /// Takes a ticket kept from an earlier run of the app, so that a restarted app can come back to its
    /// seat; a ticket this client was given itself is newer and stays.
    /// </summary>
    public void RememberTicket(RejoinTicket ticket) => Ticket ??= ticket;

    /// <summary>Lets go of the seat this client could come back to, once its room is known to be gone.</summary>
    public void ForgetTicket() => Ticket = null;

    /// <summary>Rejoins a room this client was in, as the same player; false when it holds no token for it.</summary>
    public bool RejoinRoom(string name)
    {
        if (!IsReady || Ticket is not { } ticket || ticket.RoomName != name) return false;
        SendRejoin(ticket);
        return true;
    }

    /// <summary>Leaves the room; an inactive member keeps the seat for the room's time to live.</summary>
    public bool LeaveRoom(bool becomeInactive)
    {
        if (State != ClientState.InRoom) return false;
        State = ClientState.Leaving;
        Queue(new LeaveRoom(becomeInactive));
        if (!becomeInactive) Ticket = null;
        return true;
    }

    /// <summary>Merges properties into the local player's (a null value removes a key); the others hear of it.</summary>
    public void SetLocalProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (Room?.LocalPlayer is not { } local) return;
        var copy = ToDictionary(changes);
        Queue(new SetPlayerProperties("", copy));
        local.Apply(copy);
    }

    /// <summary>Opens or closes the room to new players and shows or hides it; the master's to decide.</summary>
    public void SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (Room == null) return;
        Queue(new SetRoomFlags(isOpen, isVisible));
    }

    // ---- objects and calls

    public void Instantiate(int viewId, string template, Vector3 position, Quaternion rotation, object?[] data) =>
        QueueInRoom(new Instantiate(viewId, template, position, rotation, data));

    public void Destroy(int viewId) => QueueInRoom(new Destroy(viewId));

    public void Call(int viewId, string method, CallTarget target, object?[] args) => QueueInRoom(new Call(viewId, method, target, args));

    public void RemoveCachedCalls(int viewId) => QueueInRoom(new RemoveCachedCalls(viewId));

    public void RequestOwnership(int viewId) => QueueInRoom(new RequestOwnership(viewId));

    public void TransferOwnership(int viewId, int actor) => QueueInRoom(new TransferOwnership(viewId, actor));

    public void SendPoses(PoseEntry[] poses) => QueueInRoom(new SendPoses(poses));

    /// <summary>The master's scene change, which the other players of the room follow.</summary>
    public void LoadScene(string scene)
    {
        if (Room == null) return;
        Room.Scene = scene;
        QueueInRoom(new LoadScene(scene));
    }

    // ---- servicing

    /// <summary>Hands out everything that arrived, raising the events on the calling thread.</summary>
    public int Dispatch()
    {
        var count = 0;
        while (DispatchNext()) count++;
        return count;
    }

    /// <summary>Hands out the next thing that arrived; false when nothing is waiting.</summary>
    public bool DispatchNext()
    {
        Interlocked.Exchange(ref _lastServicedMs, NowMs);
        while (_inbound.TryDequeue(out var item))
        {
            if (item.Generation != _generation) continue;
            Handle(item);
            return true;
        }
        return false;
    }

    /// <summary>Sends what is queued; pings when the link has been quiet and notices a silent server.</summary>
    public void Flush()
    {
        Interlocked.Exchange(ref _lastServicedMs, NowMs);
        if (_link == null) return;
        var now = NowMs;
        if (IsConnected && now - Interlocked.Read(ref _lastHeardMs) > Settings.ServerTimeout.TotalMilliseconds)
        {
            _closeCause = DisconnectCause.ServerTimeout;
            _link.Inner.Close();
            return;
        }
        lock (_sendLock)
        {
            if (IsConnected && now - _lastSentMs >= Settings.PingInterval.TotalMilliseconds)
                _outgoing.Add(MessageCodec.Encode(new Ping(unchecked((int)now))));
            if (_outgoing.Count == 0 || State == ClientState.Connecting) return;
            foreach (var frame in _outgoing)
                _link.Inner.Send(frame);
            _outgoing.Clear();
            _lastSentMs = now;
        }
    }

    /// <summary>Dispatches what arrived and sends what is queued, now.</summary>
    public void Service()
    {
        Dispatch();
        Flush();
    }

    /// <summary>Tells the server the client is alive without handing out anything that arrived.</summary>
    public void SendAcknowledgementsOnly()
    {
        if (_link == null || !IsConnected) return;
        lock (_sendLock)
        {
            _link.Inner.Send(MessageCodec.Encode(new Ping(unchecked((int)NowMs))));
            _lastSentMs = NowMs;
        }
    }

    /// <summary>How long the connection is kept alive by background pings after the last servicing.</summary>
    public void KeepAliveInBackground(TimeSpan duration) => _backgroundKeepAlive = duration;

    public void Dispose()
    {
        _keepAliveTimer?.Dispose();
        _link?.Inner.Close();
    }

    // ---- internals

    void Open(string region, string endpoint, Action? whenConnected)
    {
        var generation = ++_generation;
        _region = region;
        _whenConnected = whenConnected;
        _closeCause = DisconnectCause.None;
        _serverClock.Reset();
        State = ClientState.Connecting;
        lock (_sendLock) _outgoing.Clear();
        var link = new Link(this, generation);
        _link = link;
        link.Inner = _transport.Open(endpoint, link);
        _keepAliveTimer?.Dispose();
        _keepAliveTimer = _time.CreateTimer(_ => BackgroundPing(link), null, Settings.PingInterval, Settings.PingInterval);
    }

    void BackgroundPing(Link link)
    {
        var now = NowMs;
        if (_link != link || !IsConnected) return;
        if (now - Interlocked.Read(ref _lastServicedMs) > _backgroundKeepAlive.TotalMilliseconds) return;
        lock (_sendLock)
        {
            if (now - _lastSentMs < Settings.PingInterval.TotalMilliseconds) return;
            link.Inner.Send(MessageCodec.Encode(new Ping(unchecked((int)now))));
            _lastSentMs = now;
        }
    }

    void SendRejoin(RejoinTicket ticket)
    {
        State = ClientState.Joining;
        Queue(new RejoinRoom(ticket.RoomName, ticket.Actor, ticket.Token));
    }

    void Queue(IClientMessage message)
    {
        byte[] frame;
        try
        {
            frame = MessageCodec.Encode(message);
        }
        catch (MessagePack.MessagePackSerializationException e) when (e.InnerException is ArgumentException unsupported)
        {
            throw unsupported;
        }
        // What the server relays carries a little more than what was sent, and must still fit a frame.
        var limit = message is Protocol.Call or Protocol.Instantiate ? Settings.MaxFrameBytes - MessageCodec.RELAY_HEADROOM_BYTES : Settings.MaxFrameBytes;
        if (frame.Length > limit)
            throw new ArgumentException($"a {message.GetType().Name} of {frame.Length} bytes is longer than a frame may be");
        lock (_sendLock) _outgoing.Add(frame);
    }

    void QueueInRoom(IClientMessage message)
    {
        if (State == ClientState.InRoom) Queue(message);
    }

    static Dictionary<string, object?> ToDictionary(IReadOnlyDictionary<string, object?>? values) =>
        values == null ? new Dictionary<string, object?>() : values.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    void Handle(Inbound item)
    {
        switch (item)
        {
            case Inbound.BestRegion best:
                State = ClientState.Disconnected;
                if (best.Region is { } region && Regions.EndpointOf(region) is { } endpoint) Open(region, endpoint, null);
                else Closed(opened: false);
                break;
            case Inbound.Opened:
                lock (_sendLock)
                {
                    _helloSentMs = NowMs;
                    _link!.Inner.Send(MessageCodec.Encode(new Hello(ProtocolVersion.CURRENT, Nickname)));
                    _lastSentMs = _helloSentMs;
                }
                Interlocked.Exchange(ref _lastHeardMs, NowMs);
                break;
            case Inbound.Closed closed:
                Closed(closed.WasOpen, closed.Cause);
                break;
            case Inbound.Message message:
                Handle(message.Content, message.ReceivedMs);
                break;
        }
    }

    void Closed(bool opened, DisconnectCause cause = DisconnectCause.None)
    {
        _keepAliveTimer?.Dispose();
        _keepAliveTimer = null;
        if (_link?.Inner.Resends is { } resends) _resendsBefore = (_resendsBefore ?? 0) + resends;
        _link = null;
        _generation++;
        Room = null;
        State = ClientState.Disconnected;
        if (cause == DisconnectCause.None)
            cause = _closeCause != DisconnectCause.None ? _closeCause
                : opened ? DisconnectCause.ConnectionLost : DisconnectCause.ServerUnreachable;
        lock (_sendLock) _outgoing.Clear();
        Disconnected?.Invoke(cause);
    }

    void Handle(IServerMessage message, long receivedMs)
    {
        switch (message)
        {
            case Welcome welcome:
                _serverClock.Sample(_helloSentMs, receivedMs, welcome.ServerTime);
                State = ClientState.Connected;
                var then = _whenConnected;
                _whenConnected = null;
                Connected?.Invoke();
                then?.Invoke();
                break;
            case Pong pong:
                _serverClock.Sample(receivedMs - unchecked((int)receivedMs - pong.ClientTime), receivedMs, pong.ServerTime);
                break;
            case Disconnecting disconnecting:
                _closeCause = disconnecting.Cause;
                break;
            case Joined joined:
                Room = new RoomInfo(joined.Room, joined.LocalActor);
                Ticket = new RejoinTicket(_region, joined.Room.Name, joined.LocalActor, joined.Token);
                State = ClientState.InRoom;
                Joined?.Invoke();
                break;
            case JoinFailed failed:
                if (State == ClientState.Joining) State = ClientState.Connected;
                JoinFailed?.Invoke(failed.Code, failed.Message);
                break;
            case CreateFailed failed:
                if (State == ClientState.Joining) State = ClientState.Connected;
                CreateFailed?.Invoke(failed.Code, failed.Message);
                break;
            case Protocol.Left:
                Room = null;
                if (State == ClientState.Leaving) State = ClientState.Connected;
                Left?.Invoke();
                break;
            default:
                if (Room != null) HandleInRoom(Room, message);
                break;
        }
    }

    void HandleInRoom(RoomInfo room, IServerMessage message)
    {
        switch (message)
        {
            case PlayerEntered entered:
            {
                var state = entered.Player;
                var player = room.MutablePlayers.GetValueOrDefault(state.Actor) ?? new RoomPlayer(state.Actor, state.Nickname, true,
                    state.Actor == room.LocalActor, new Dictionary<string, object?>());
                player.Nickname = state.Nickname;
                player.IsActive = true;
                player.MutableProperties.Clear();
                player.Apply(state.Properties);
                room.MutablePlayers[state.Actor] = player;
                PlayerEntered?.Invoke(player);
                break;
            }
            case PlayerLeft left:
            {
                if (!room.MutablePlayers.TryGetValue(left.Actor, out var player)) return;
                var wasActive = player.IsActive;
                player.IsActive = false;
                if (!left.IsInactive) room.MutablePlayers.Remove(left.Actor);
                if (wasActive) PlayerLeft?.Invoke(player);
                break;
            }
            case MasterChanged master:
                room.SetMaster(master.Actor);
                if (room.Master is { } newMaster) MasterChanged?.Invoke(newMaster);
                break;
            case PlayerPropertiesChanged changed:
            {
                if (!room.MutablePlayers.TryGetValue(changed.Actor, out var player)) return;
                player.Nickname = changed.Nickname;
                player.Apply(changed.Changes);
                PlayerPropertiesChanged?.Invoke(player, changed.Changes);
                break;
            }
            case RoomFlagsChanged flags:
                room.IsOpen = flags.IsOpen;
                room.IsVisible = flags.IsVisible;
                RoomFlagsChanged?.Invoke();
                break;
            case SceneChanged scene:
                room.Scene = scene.Scene;
                SceneChanged?.Invoke(scene.Scene);
                break;
            case Instantiated instantiated: Instantiated?.Invoke(instantiated); break;
            case Destroyed destroyed: Destroyed?.Invoke(destroyed); break;
            case CallReceived call: CallReceived?.Invoke(call); break;
            case OwnerChanged owner: OwnerChanged?.Invoke(owner); break;
            case PosesReceived poses: PosesReceived?.Invoke(poses); break;
        }
    }

    /// <summary>A link's reports, tagged with the connection they belong to so a stale one is ignored.</summary>
    sealed class Link(RoomClient client, int generation) : IRoomLinkReceiver
    {
        public IRoomLink Inner { get; set; } = null!;

        public void Opened() => client._inbound.Enqueue(new Inbound.Opened(generation));

        public void Received(byte[] frame)
        {
            var now = client.NowMs;
            Interlocked.Exchange(ref client._lastHeardMs, now);
            if (frame.Length <= client.Settings.MaxFrameBytes && MessageCodec.TryDecodeServer(frame, out var message, out _))
            {
                client._inbound.Enqueue(new Inbound.Message(generation, message, now));
                return;
            }
            client._closeCause = DisconnectCause.MalformedMessage;
            Inner.Close();
        }

        public void Closed(bool opened) => client._inbound.Enqueue(new Inbound.Closed(generation, opened, DisconnectCause.None));
    }

    abstract record Inbound(int Generation)
    {
        public sealed record Opened(int Generation) : Inbound(Generation);
        public sealed record Closed(int Generation, bool WasOpen, DisconnectCause Cause) : Inbound(Generation);
        public sealed record Message(int Generation, IServerMessage Content, long ReceivedMs) : Inbound(Generation);
        public sealed record BestRegion(int Generation, string? Region) : Inbound(Generation);
    }
}
