using System.Security.Cryptography;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// One room on the server: its players, the cache a joining player receives first, and the owners of
/// its objects. Every method runs under <see cref="Sync"/>, so the room's messages have one order.
/// </summary>
sealed class Room
{
    const int TOKEN_BYTES = 16;
    const int POSES_PER_CATCH_UP_FRAME = 256;

    readonly RoomHost _host;
    readonly SortedDictionary<int, Member> _members = new();
    readonly List<CachedMessage> _cache = new();
    readonly Dictionary<int, ViewRecord> _views = new();
    readonly Dictionary<int, PoseEntry> _poses = new();
    int _nextActor = 1;
    int _master;
    bool _isOpen;
    bool _isVisible;
    string _scene = "";

    public Room(RoomHost host, string name, RoomOptions options)
    {
        _host = host;
        Name = name;
        Options = options;
        _isOpen = options.IsOpen;
        _isVisible = options.IsVisible;
    }

    public object Sync { get; } = new();
    public string Name { get; }
    public RoomOptions Options { get; }
    public bool HasActivePlayers => _members.Values.Any(m => m.IsActive);

    RoomServerSettings Settings => _host.Settings;

    public RoomErrorCode Join(HostSession session, Dictionary<string, object?> properties)
    {
        if (!_isOpen) return RoomErrorCode.RoomClosed;
        if (_members.Count >= Options.MaxPlayers || _nextActor > Math.Min(Settings.MaxActorsPerRoom, ViewIds.MAX_ACTOR))
            return RoomErrorCode.RoomFull;
        var member = new Member(_nextActor++, session.Nickname, WithoutNulls(properties));
        _members[member.Actor] = member;
        Attach(member, session);
        Broadcast(new PlayerEntered(member.ToState()), except: session);
        UpdateMaster();
        return RoomErrorCode.None;
    }

    public RoomErrorCode Rejoin(HostSession session, int actor, byte[] token)
    {
        if (!_members.TryGetValue(actor, out var member) || !CryptographicOperations.FixedTimeEquals(member.Token, token))
            return RoomErrorCode.RejoinRefused;
        var wasActive = member.IsActive;
        if (member.Session is { } old)
        {
            // The old connection is still open (its loss not yet seen): the new one replaces it.
            old.Room = null;
            old.Refuse(DisconnectCause.ReplacedByRejoin, "the player rejoined over another connection");
        }
        if (session.Nickname.Length > 0) member.Nickname = session.Nickname;
        Attach(member, session);
        if (!wasActive) Broadcast(new PlayerEntered(member.ToState()), except: session);
        UpdateMaster();
        return RoomErrorCode.None;
    }

    /// <summary>The connection of an active player ended: the player stays, inactive, for the time to live.</summary>
    public void Dropped(HostSession session)
    {
        var member = MemberOf(session);
        session.Room = null;
        if (member == null) return;
        if (Options.PlayerTtlMs > 0) MakeInactive(member);
        else RemoveForGood(member);
    }

    public void ExpireInactive(long nowMs)
    {
        foreach (var member in _members.Values.ToArray())
            if (!member.IsActive && nowMs >= member.InactiveUntilMs)
                RemoveForGood(member);
    }

    /// <summary>The room is gone: nobody can come back to it.</summary>
    public void End()
    {
        _members.Clear();
        _cache.Clear();
        _views.Clear();
        _poses.Clear();
    }

    public void Handle(HostSession session, IClientMessage message)
    {
        var member = MemberOf(session) ?? throw new InvalidOperationException("session without a seat");
        var actor = member.Actor;
        switch (message)
        {
            case LeaveRoom leave:
                session.Room = null;
                member.Session = null;
                session.Send(new Left());
                if (leave.BecomeInactive && Options.PlayerTtlMs > 0) MakeInactive(member, alreadyDetached: true);
                else RemoveForGood(member);
                break;
            case SetPlayerProperties set:
                SetProperties(member, set);
                break;
            case SetRoomFlags flags:
                if (actor != _master) return;
                _isOpen = flags.IsOpen;
                _isVisible = flags.IsVisible;
                Broadcast(new RoomFlagsChanged(_isOpen, _isVisible));
                break;
            case Instantiate instantiate:
                Instantiate(actor, instantiate, session);
                break;
            case Destroy destroy:
                DestroyView(actor, destroy.ViewId, session);
                break;
            case Call call:
                RelayCall(actor, call, session);
                break;
            case RemoveCachedCalls remove:
                if (actor == EffectiveOwner(remove.ViewId) || actor == _master)
                    _cache.RemoveAll(c => c.ViewId == remove.ViewId && !c.IsInstantiation);
                break;
            case RequestOwnership request:
                ChangeOwner(request.ViewId, actor, actor);
                break;
            case TransferOwnership transfer:
                if (actor != EffectiveOwner(transfer.ViewId) && actor != _master) return;
                if (transfer.Actor != ViewIds.ROOM_OWNER && !_members.ContainsKey(transfer.Actor)) return;
                ChangeOwner(transfer.ViewId, transfer.Actor, actor);
                break;
            case SendPoses poses:
                RelayPoses(actor, poses, session);
                break;
            case LoadScene load:
                if (actor != _master) return;
                CheckName(load.Scene, "scene");
                _scene = load.Scene;
                Broadcast(new SceneChanged(_scene), except: session);
                break;
            default:
                throw new ProtocolViolation(DisconnectCause.InvalidRequest, $"{message.GetType().Name} inside a room");
        }
    }

    /// <summary>Seats the session and sends it the room, then the cache in its order, then the last poses.</summary>
    void Attach(Member member, HostSession session)
    {
        member.Session = session;
        member.Token = RandomNumberGenerator.GetBytes(TOKEN_BYTES);
        session.Room = this;
        var state = new RoomState(Name, Options with { IsOpen = _isOpen, IsVisible = _isVisible }, _scene, LowestActive(),
            _members.Values.Select(m => m.ToState()).ToArray());
        session.Send(new Joined(state, member.Actor, member.Token));
        foreach (var cached in _cache)
            session.Send(cached.Frame);
        foreach (var chunk in _poses.Values.Chunk(POSES_PER_CATCH_UP_FRAME))
            session.Send(new PosesReceived(0, chunk));
    }

    void MakeInactive(Member member, bool alreadyDetached = false)
    {
        if (!alreadyDetached) member.Session = null;
        member.InactiveUntilMs = _host.NowMs + Options.PlayerTtlMs;
        Broadcast(new PlayerLeft(member.Actor, IsInactive: true));
        UpdateMaster();
    }

    void RemoveForGood(Member member)
    {
        member.Session = null;
        _members.Remove(member.Actor);
        Broadcast(new PlayerLeft(member.Actor, IsInactive: false));
        if (Options.CleanupCacheOnLeave)
        {
            foreach (var view in _views.Values.Where(v => v.Instantiated && v.Creator == member.Actor).ToArray())
            {
                ForgetView(view.ViewId);
                Broadcast(new Destroyed(member.Actor, view.ViewId));
            }
            _cache.RemoveAll(c => c.Sender == member.Actor);
        }
        foreach (var view in _views.Values.Where(v => v.Owner == member.Actor))
        {
            view.Owner = ViewIds.ROOM_OWNER;
            Broadcast(new OwnerChanged(view.ViewId, ViewIds.ROOM_OWNER, member.Actor));
        }
        UpdateMaster();
    }

    void SetProperties(Member member, SetPlayerProperties set)
    {
        var nickname = _host.CheckNickname(set.Nickname);
        var merged = new Dictionary<string, object?>(member.Properties);
        foreach (var (key, value) in set.Properties)
        {
            if (value == null) merged.Remove(key);
            else merged[key] = value;
        }
        _host.CheckProperties(set.Properties);
        _host.CheckProperties(merged);
        foreach (var (key, value) in merged)
            member.Properties[key] = value;
        foreach (var key in member.Properties.Keys.Except(merged.Keys).ToArray())
            member.Properties.Remove(key);
        if (nickname.Length > 0) member.Nickname = nickname;
        Broadcast(new PlayerPropertiesChanged(member.Actor, member.Nickname, set.Properties));
    }

    void Instantiate(int actor, Instantiate instantiate, HostSession session)
    {
        if (!ViewIds.BelongsTo(instantiate.ViewId, actor))
            throw new ProtocolViolation(DisconnectCause.InvalidRequest, $"view id {instantiate.ViewId} is not the sender's");
        if (_views.ContainsKey(instantiate.ViewId))
            throw new ProtocolViolation(DisconnectCause.InvalidRequest, $"view id {instantiate.ViewId} is in use");
        CheckName(instantiate.Template, "template");
        CheckArguments(instantiate.Data);
        CheckCacheRoom();
        var frame = MessageCodec.Encode(new Instantiated(actor, _host.ServerTime, instantiate.ViewId, actor, instantiate.Template,
            instantiate.Position, instantiate.Rotation, instantiate.Data));
        _views[instantiate.ViewId] = new ViewRecord(instantiate.ViewId, actor, actor, instantiated: true);
        _cache.Add(new CachedMessage(actor, instantiate.ViewId, IsInstantiation: true, frame));
        Send(frame, except: session);
    }

    void DestroyView(int actor, int viewId, HostSession session)
    {
        if (!_views.TryGetValue(viewId, out var view) || !view.Instantiated) return;
        if (actor != EffectiveOwner(viewId) && actor != view.Creator && actor != _master) return;
        ForgetView(viewId);
        Broadcast(new Destroyed(actor, viewId), except: session);
    }

    /// <summary>Destroying an object takes its instantiation and its cached calls out of the cache.</summary>
    void ForgetView(int viewId)
    {
        _views.Remove(viewId);
        _poses.Remove(viewId);
        _cache.RemoveAll(c => c.ViewId == viewId);
    }

    void RelayCall(int actor, Call call, HostSession session)
    {
        CheckName(call.Method, "method");
        CheckArguments(call.Args);
        var frame = MessageCodec.Encode(new CallReceived(actor, _host.ServerTime, call.ViewId, call.Method, call.Args));
        switch (call.Target)
        {
            case CallTarget.Others:
                Send(frame, except: session);
                break;
            case CallTarget.AllViaServerCached:
                CheckCacheRoom();
                _cache.Add(new CachedMessage(actor, call.ViewId, IsInstantiation: false, frame));
                Send(frame);
                break;
            default:
                Send(frame);
                break;
        }
    }

    void ChangeOwner(int viewId, int owner, int sender)
    {
        if (!_views.TryGetValue(viewId, out var view))
        {
            if (!ViewIds.IsSceneId(viewId)) return;
            view = _views[viewId] = new ViewRecord(viewId, ViewIds.ROOM_OWNER, ViewIds.ROOM_OWNER, instantiated: false);
        }
        view.Owner = owner;
        Broadcast(new OwnerChanged(viewId, owner, sender));
    }

    void RelayPoses(int actor, SendPoses poses, HostSession session)
    {
        if (poses.Entries.Length > Settings.MaxPosesPerMessage)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"{poses.Entries.Length} poses in one message");
        // A pose from a device that has just lost the object is late, not hostile: it is dropped.
        var owned = poses.Entries.Where(p => EffectiveOwner(p.ViewId) == actor).ToArray();
        if (owned.Length == 0) return;
        foreach (var pose in owned)
            _poses[pose.ViewId] = pose;
        Broadcast(new PosesReceived(actor, owned), except: session);
    }

    /// <summary>The owner of an object, the master standing in for the room.</summary>
    int EffectiveOwner(int viewId)
    {
        var owner = _views.TryGetValue(viewId, out var view) ? view.Owner : ViewIds.ROOM_OWNER;
        return owner == ViewIds.ROOM_OWNER ? _master : owner;
    }

    /// <summary>The master is the active player with the lowest actor number.</summary>
    void UpdateMaster()
    {
        var master = LowestActive();
        if (master == _master) return;
        _master = master;
        if (master != 0) Broadcast(new MasterChanged(master));
    }

    int LowestActive() => _members.Values.FirstOrDefault(m => m.IsActive)?.Actor ?? 0;

    Member? MemberOf(HostSession session) => _members.Values.FirstOrDefault(m => m.Session == session);

    void CheckName(string name, string what)
    {
        if (!RoomServerSettings.IsPlainText(name, Settings.MaxNameLength))
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"{what} name empty, too long or not plain text");
    }

    void CheckArguments(object?[] args)
    {
        if (args.Length > Settings.MaxArguments)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"{args.Length} arguments");
    }

    void CheckCacheRoom()
    {
        if (_cache.Count >= Settings.MaxCachedMessagesPerRoom)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, "the room's cache is full");
    }

    static Dictionary<string, object?> WithoutNulls(Dictionary<string, object?> properties) =>
        properties.Where(p => p.Value != null).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    void Broadcast(IServerMessage message, HostSession? except = null) => Send(MessageCodec.Encode(message), except);

    void Send(byte[] frame, HostSession? except = null)
    {
        foreach (var member in _members.Values)
            if (member.Session is { } session && session != except)
                session.Send(frame);
    }
}
