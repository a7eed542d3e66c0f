using System.Security.Cryptography;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// One room on the server: its players, the cache a joining player receives first, and the owners of
/// its objects. Every method runs under <see cref="Sync"/>, so the room's messages have one order.
/// The cache is bounded in messages and in bytes; the objects it tracks and the poses it keeps count
/// against its bytes, so that the catch-up of a joiner always fits what the joiner's queue accepts.
/// It is shared out (<see cref="CacheShares"/>): each player may fill its own share only, so that no
/// player can leave the master without room for its table.
/// </summary>
sealed class Room
{
    const int TOKEN_BYTES = 16;

    readonly RoomHost _host;
    readonly SortedDictionary<int, Member> _members = new();
    // The same members in actor order, for the loops that run for every relayed message and so should not allocate.
    Member[] _seats = [];
    readonly List<CachedMessage> _cache = new();
    readonly Dictionary<int, ViewRecord> _views = new();
    readonly Dictionary<int, PoseEntry> _poses = new();
    readonly CacheShares _shares;
    long _cachedFrameBytes;
    int _nextActor = 1;
    int _master;
    bool _isOpen;
    bool _isVisible;
    string _scene = "";

    public Room(RoomHost host, string name, RoomOptions options, string creatorAddress)
    {
        _host = host;
        Name = name;
        Options = options;
        CreatorAddress = creatorAddress;
        _isOpen = options.IsOpen;
        _isVisible = options.IsVisible;
        _shares = new CacheShares(host.Settings.CacheBytesPerShare, host.Settings.CacheMessagesPerShare);
    }

    public object Sync { get; } = new();
    public string Name { get; }
    public RoomOptions Options { get; }

    /// <summary>The address of the connection that created the room, for the per-address bound on rooms.</summary>
    public string CreatorAddress { get; }
    public bool HasActivePlayers
    {
        get
        {
            foreach (var member in _seats)
                if (member.IsActive) return true;
            return false;
        }
    }

    RoomServerSettings Settings => _host.Settings;

    /// <summary>Seats the creator, who has no seat to claim.</summary>
    public void Create(HostSession session, Dictionary<string, object?> properties) =>
        Join(session, new JoinRoom(Name, properties, 0, []));

    /// <summary>
    /// A join. A player who names a seat of this room with its token takes that seat back, even in a
    /// closed or full room, rather than taking a second one; anybody else gets a new seat.
    /// </summary>
    public RoomErrorCode Join(HostSession session, JoinRoom join)
    {
        if (SeatOf(join.HeldActor, join.HeldToken) is { } held)
        {
            if (!held.IsActive) held.ReplaceProperties(WithoutNulls(join.Properties));
            TakeBack(held, session);
            return RoomErrorCode.None;
        }
        if (!_isOpen) return RoomErrorCode.RoomClosed;
        if (_members.Count >= Options.MaxPlayers || _nextActor > Math.Min(Settings.MaxActorsPerRoom, ViewIds.MAX_ACTOR))
            return RoomErrorCode.RoomFull;
        var member = new Member(_nextActor++, session.Nickname, WithoutNulls(join.Properties));
        _members[member.Actor] = member;
        _seats = [.. _members.Values];
        Attach(member, session);
        Broadcast(new PlayerEntered(member.ToState()), except: session);
        UpdateMaster();
        return RoomErrorCode.None;
    }

    public RoomErrorCode Rejoin(HostSession session, int actor, byte[] token)
    {
        if (SeatOf(actor, token) is not { } member) return RoomErrorCode.RejoinRefused;
        TakeBack(member, session);
        return RoomErrorCode.None;
    }

    Member? SeatOf(int actor, byte[] token) =>
        actor > 0 && _members.TryGetValue(actor, out var member) && CryptographicOperations.FixedTimeEquals(member.Token, token)
            ? member
            : null;

    /// <summary>The player of a seat comes back over this session.</summary>
    void TakeBack(Member member, HostSession session)
    {
        var wasActive = member.IsActive;
        if (member.Session is { } old)
        {
            // The old connection is still open (its loss not yet seen): the new one replaces it.
            old.Room = null;
            old.End(DisconnectCause.ReplacedByRejoin, "the player rejoined over another connection");
        }
        if (session.Nickname.Length > 0) member.Nickname = session.Nickname;
        Attach(member, session);
        if (!wasActive) Broadcast(new PlayerEntered(member.ToState()), except: session);
        UpdateMaster();
    }

    /// <summary>
    /// The connection of an active player ended: the player stays, inactive, for the time to live. One
    /// that was cut off for breaking a bound leaves for good, and what it put into the cache goes with it.
    /// </summary>
    public void Dropped(HostSession session)
    {
        var member = MemberOf(session);
        session.Room = null;
        if (member == null) return;
        if (session.BrokeABound) RemoveForGood(member, takeOut: true);
        else if (Options.PlayerTtlMs > 0) MakeInactive(member);
        else RemoveForGood(member, Options.CleanupCacheOnLeave);
    }

    public void ExpireInactive(long nowMs)
    {
        // The seats as they are now: a removal below replaces the array, not this one.
        foreach (var member in _seats)
            if (!member.IsActive && nowMs >= member.InactiveUntilMs)
                RemoveForGood(member, Options.CleanupCacheOnLeave);
    }

    /// <summary>The room is gone: nobody can come back to it. Gives the bytes its cache held.</summary>
    public long End()
    {
        var held = CacheBytes;
        _members.Clear();
        _seats = [];
        _cache.Clear();
        _cachedFrameBytes = 0;
        _views.Clear();
        _poses.Clear();
        _shares.Clear();
        return held;
    }

    /// <summary>A message from a player.</summary>
    public void Handle(HostSession session, IClientMessage message)
    {
        var member = RequireMember(session);
        var actor = member.Actor;
        switch (message)
        {
            case LeaveRoom leave:
                session.Room = null;
                member.Session = null;
                session.Send(new Left());
                if (leave.BecomeInactive && Options.PlayerTtlMs > 0) MakeInactive(member, alreadyDetached: true);
                else RemoveForGood(member, Options.CleanupCacheOnLeave);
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
                // A call of another shape than clients send (see CallFrame), encoded afresh so that receivers get the usual one.
                CheckName(call.Method, "method");
                CheckArguments(call.Args.Length);
                Relay(actor, call.ViewId, call.Target,
                    OutFrame.Of(RelayedFrame(new CallReceived(actor, _host.ServerTime, call.ViewId, call.Method, call.Args), "call")), session);
                break;
            case RemoveCachedCalls remove:
                RemoveCachedCalls(actor, remove.ViewId);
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

    /// <summary>
    /// Seats the session and sends it the room, then the cache in its order, then the current owner of
    /// every object whose owner is not the one its creation names, then the last poses.
    /// </summary>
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
        foreach (var view in _views.Values)
            if (view.Owner != view.OwnerAtCreation)
                session.Send(new OwnerChanged(view.ViewId, view.Owner, ViewIds.ROOM_OWNER));
        foreach (var chunk in _poses.Values.Chunk(RoomServerSettings.POSES_PER_CATCH_UP_FRAME))
            session.Send(new PosesReceived(0, chunk));
    }

    void MakeInactive(Member member, bool alreadyDetached = false)
    {
        if (!alreadyDetached) member.Session = null;
        member.InactiveUntilMs = _host.NowMs + Options.PlayerTtlMs;
        Broadcast(new PlayerLeft(member.Actor, IsInactive: true));
        UpdateMaster();
    }

    /// <summary>
    /// A player leaves for good. With <paramref name="takeOut"/> (the room cleans up on leave, or the
    /// player broke a bound) the objects it created are destroyed and the calls it cached removed.
    /// Otherwise they stay for the table, passed to the room's share of the cache as far as it holds
    /// them, oldest first; what it cannot hold goes as at a cleanup. Either way the objects it still
    /// owned pass to the room, so the master controls them.
    /// </summary>
    void RemoveForGood(Member member, bool takeOut)
    {
        var actor = member.Actor;
        member.Session = null;
        _members.Remove(actor);
        _seats = [.. _members.Values];
        Broadcast(new PlayerLeft(actor, IsInactive: false));
        if (takeOut) TakeOut(actor);
        foreach (var view in _views.Values.Where(v => v.Owner == actor))
        {
            view.Owner = ViewIds.ROOM_OWNER;
            Broadcast(new OwnerChanged(view.ViewId, ViewIds.ROOM_OWNER, actor));
        }
        PassToRoom(actor);
        UpdateMaster();
    }

    /// <summary>Destroys the objects the player's share holds and removes the calls it cached.</summary>
    void TakeOut(int actor)
    {
        var gone = _views.Values.Where(v => v.Instantiated && v.Payer == actor).Select(v => v.ViewId).ToList();
        ForgetViews(gone, alsoRemove: c => c.Payer == actor);
        foreach (var viewId in gone)
            Broadcast(new Destroyed(actor, viewId));
    }

    /// <summary>
    /// What a player gone for good still holds in the cache passes to the room's share, in the cache's
    /// order, as far as that share has room: an object with its record and pose, a cached call, a scene
    /// object's record. An object that does not fit is destroyed, a call removed; a scene object's record
    /// that does not fit is forgotten, which hands the object to the room.
    /// </summary>
    void PassToRoom(int actor)
    {
        var gone = new List<int>();
        var goneIds = new HashSet<int>();
        var callsGone = new HashSet<CachedMessage>();
        foreach (var message in _cache.Where(c => c.Payer == actor).ToArray())
        {
            if (!message.IsInstantiation)
            {
                // The calls of an object that did not fit go with it.
                if (goneIds.Contains(message.ViewId)) continue;
                if (_shares.Fits(ViewIds.ROOM_OWNER, message.Bytes, 1)) Repay(message);
                else callsGone.Add(message);
                continue;
            }
            var view = _views[message.ViewId];
            if (_shares.Fits(ViewIds.ROOM_OWNER, message.Bytes + RecordBytes(view), 1))
            {
                Repay(message);
                Repay(view);
            }
            else
            {
                gone.Add(view.ViewId);
                goneIds.Add(view.ViewId);
            }
        }
        ForgetViews(gone, alsoRemove: callsGone.Contains);
        foreach (var viewId in gone)
            Broadcast(new Destroyed(actor, viewId));
        foreach (var view in _views.Values.Where(v => v.Payer == actor).ToArray())
        {
            // A scene object the room owns is what a joiner assumes without a record.
            if (view.Owner != ViewIds.ROOM_OWNER && _shares.Fits(ViewIds.ROOM_OWNER, RecordBytes(view))) Repay(view);
            else
            {
                ForgetView(view.ViewId);
                if (view.Owner != ViewIds.ROOM_OWNER) Broadcast(new OwnerChanged(view.ViewId, ViewIds.ROOM_OWNER, actor));
            }
        }
    }

    void Repay(CachedMessage message)
    {
        _shares.Charge(message.Payer, -message.Bytes, -1);
        message.Payer = ViewIds.ROOM_OWNER;
        _shares.Charge(message.Payer, message.Bytes, 1);
    }

    void Repay(ViewRecord view)
    {
        var bytes = RecordBytes(view);
        _shares.Charge(view.Payer, -bytes);
        view.Payer = ViewIds.ROOM_OWNER;
        _shares.Charge(view.Payer, bytes);
    }

    /// <summary>What an object's record takes of the cache: the record, and its last pose if one is kept.</summary>
    long RecordBytes(ViewRecord view) =>
        RoomServerSettings.KEPT_OBJECT_BYTES * (_poses.ContainsKey(view.ViewId) ? 2 : 1);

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
        CheckArguments(instantiate.Data.Length);
        var frame = RelayedFrame(new Instantiated(actor, _host.ServerTime, instantiate.ViewId, actor, instantiate.Template,
            instantiate.Position, instantiate.Rotation, instantiate.Data), "creation");
        var creation = new CachedMessage(actor, instantiate.ViewId, isInstantiation: true, OutFrame.Of(frame));
        _shares.Check(actor, creation.Bytes + RoomServerSettings.KEPT_OBJECT_BYTES, 1);
        Track(new ViewRecord(instantiate.ViewId, actor, actor, instantiated: true, payer: actor));
        AddCached(creation);
        Send(creation.Frame, except: session);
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
        ForgetRecord(viewId);
        RemoveCached(c => c.ViewId == viewId);
    }

    /// <summary>Forgets many objects, and whatever else <paramref name="alsoRemove"/> picks, in one pass over the cache.</summary>
    void ForgetViews(List<int> viewIds, Predicate<CachedMessage> alsoRemove)
    {
        foreach (var viewId in viewIds)
            ForgetRecord(viewId);
        var gone = viewIds.ToHashSet();
        RemoveCached(c => gone.Contains(c.ViewId) || alsoRemove(c));
    }

    void ForgetRecord(int viewId)
    {
        if (_views.Remove(viewId, out var view)) _shares.Charge(view.Payer, -RoomServerSettings.KEPT_OBJECT_BYTES);
        if (_poses.Remove(viewId)) _shares.Charge(view!.Payer, -RoomServerSettings.KEPT_OBJECT_BYTES);
    }

    void Track(ViewRecord view)
    {
        _views[view.ViewId] = view;
        _shares.Charge(view.Payer, RoomServerSettings.KEPT_OBJECT_BYTES);
    }

    /// <summary>
    /// A call read where it lies in its frame (the traffic of a table is nearly all calls): relayed from
    /// the bytes it came in, into a frame from the pool unless the cache keeps it.
    /// </summary>
    public void RelayCall(HostSession session, in CallFrame call)
    {
        var actor = RequireMember(session).Actor;
        CheckName(call.MethodUtf8, "method");
        CheckArguments(call.ArgumentCount);
        var time = _host.ServerTime;
        var length = MessageCodec.RelayedCallLength(call, actor, time);
        CheckRelayedLength(length, "call");
        var kept = call.Target == CallTarget.AllViaServerCached && Exists(call.ViewId);
        var frame = kept ? OutFrame.Of(new byte[length]) : OutFrame.Rent(length);
        try
        {
            MessageCodec.WriteRelayedCall(call, actor, time, frame.Span);
            Relay(actor, call.ViewId, call.Target, frame, session);
        }
        finally
        {
            frame.Release();
        }
    }

    void Relay(int actor, int viewId, CallTarget target, OutFrame frame, HostSession session)
    {
        switch (target)
        {
            case CallTarget.Others:
                Send(frame, except: session);
                break;
            // A cached call for an object that is gone (destroyed while the call was on its way) still
            // reaches everybody in order, but no joiner needs it.
            case CallTarget.AllViaServerCached when Exists(viewId):
                var cached = new CachedMessage(actor, viewId, isInstantiation: false, frame);
                _shares.Check(actor, cached.Bytes, 1);
                AddCached(cached);
                Send(frame);
                break;
            default:
                Send(frame);
                break;
        }
    }

    /// <summary>Apart from <see cref="Handle"/>, whose every message would otherwise pay for this filter's closure.</summary>
    void RemoveCachedCalls(int actor, int viewId)
    {
        if (actor == EffectiveOwner(viewId) || actor == _master)
            RemoveCached(c => c.ViewId == viewId && !c.IsInstantiation);
    }

    void ChangeOwner(int viewId, int owner, int sender)
    {
        if (!_views.TryGetValue(viewId, out var view))
        {
            if (!ViewIds.IsSceneId(viewId)) return;
            view = TrackSceneObject(viewId, sender);
        }
        view.Owner = owner;
        Broadcast(new OwnerChanged(viewId, owner, sender));
    }

    /// <summary>A record for a scene object, which the server keeps once its owner changes or it is posed; the requester pays for it.</summary>
    ViewRecord TrackSceneObject(int viewId, int requester)
    {
        _shares.Check(requester, RoomServerSettings.KEPT_OBJECT_BYTES);
        var view = new ViewRecord(viewId, ViewIds.ROOM_OWNER, ViewIds.ROOM_OWNER, instantiated: false, payer: requester);
        Track(view);
        return view;
    }

    void RelayPoses(int actor, SendPoses poses, HostSession session)
    {
        if (poses.Entries.Length > Settings.MaxPosesPerMessage)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"{poses.Entries.Length} poses in one message");
        // A pose from a device that has just lost the object is late, not hostile: it is dropped.
        var owned = poses.Entries.Where(p => EffectiveOwner(p.ViewId) == actor && Exists(p.ViewId)).ToArray();
        if (owned.Length == 0) return;
        // A first kept pose is paid by whoever pays for the object's record, so that a player who takes an
        // object over cannot charge the room's cache beyond the one pose each object may have.
        foreach (var pose in owned)
        {
            if (_poses.ContainsKey(pose.ViewId)) continue;
            var view = _views.TryGetValue(pose.ViewId, out var tracked) ? tracked : TrackSceneObject(pose.ViewId, actor);
            _shares.Check(view.Payer, RoomServerSettings.KEPT_OBJECT_BYTES);
            _shares.Charge(view.Payer, RoomServerSettings.KEPT_OBJECT_BYTES);
            _poses[pose.ViewId] = pose;
        }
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

    Member? MemberOf(HostSession session)
    {
        foreach (var member in _seats)
            if (member.Session == session) return member;
        return null;
    }

    /// <summary>The member a session plays as; a session the host hands to a room always has a seat in it.</summary>
    Member RequireMember(HostSession session) => MemberOf(session) ?? throw new InvalidOperationException("session without a seat");

    void CheckName(string name, string what)
    {
        if (!RoomServerSettings.IsPlainText(name, Settings.MaxNameLength)) RefuseName(what);
    }

    void CheckName(ReadOnlySpan<byte> utf8, string what)
    {
        if (!RoomServerSettings.IsPlainText(utf8, Settings.MaxNameLength)) RefuseName(what);
    }

    static void RefuseName(string what) =>
        throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"{what} name empty, too long or not plain text");

    void CheckArguments(int count)
    {
        if (count > Settings.MaxArguments)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"{count} arguments");
    }

    /// <summary>A scene object exists on every device; any other object once it is created and until it is destroyed.</summary>
    bool Exists(int viewId) => ViewIds.IsSceneId(viewId) || _views.TryGetValue(viewId, out var view) && view.Instantiated;

    /// <summary>What the cache holds, in bytes: the cached frames and what each tracked object and kept pose costs.</summary>
    long CacheBytes => _cachedFrameBytes + (long)(_views.Count + _poses.Count) * RoomServerSettings.KEPT_OBJECT_BYTES;

    void AddCached(CachedMessage message)
    {
        _cache.Add(message);
        _cachedFrameBytes += message.Bytes;
        _shares.Charge(message.Payer, message.Bytes, 1);
    }

    void RemoveCached(Predicate<CachedMessage> which)
    {
        foreach (var message in _cache)
            if (which(message))
            {
                _cachedFrameBytes -= message.Bytes;
                _shares.Charge(message.Payer, -message.Bytes, -1);
            }
        _cache.RemoveAll(which);
    }

    /// <summary>
    /// A relayed message carries more than the client sent (sender, time, owner); one that would be
    /// longer than a frame may be is refused to its sender, so no receiver and no joiner is cut off by it.
    /// </summary>
    byte[] RelayedFrame(IServerMessage message, string what)
    {
        var frame = MessageCodec.Encode(message);
        CheckRelayedLength(frame.Length, what);
        return frame;
    }

    void CheckRelayedLength(int length, string what)
    {
        if (length > Settings.MaxFrameBytes)
            throw new ProtocolViolation(DisconnectCause.MessageTooLarge, $"relayed {what} of {length} bytes");
    }

    static Dictionary<string, object?> WithoutNulls(Dictionary<string, object?> properties) =>
        properties.Where(p => p.Value != null).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    void Broadcast(IServerMessage message, HostSession? except = null)
    {
        // A room whose last player is leaving has nobody to tell: nothing is encoded for it.
        foreach (var member in _seats)
            if (member.Session is { } session && session != except)
            {
                Send(OutFrame.Of(MessageCodec.Encode(message)), except);
                return;
            }
    }

    void Send(OutFrame frame, HostSession? except = null)
    {
        foreach (var member in _seats)
            if (member.Session is { } session && session != except)
                session.Send(frame);
    }
}
