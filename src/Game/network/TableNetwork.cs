using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game.Network;

/// <summary>
/// One device's networking: the room client it is attached to, its networked objects by id, the
/// templates they are made from, and the events the table and the lobby answer. It is the device's
/// network pump: what arrived is handed out in <see cref="Deliver"/> before the frame's updates, and
/// what the frame queued goes out with the pose updates in <see cref="Flush"/>. A device that is not in
/// a room plays alone: its messages run locally and it owns everything.
/// </summary>
public sealed class TableNetwork : INetworkPump
{
    const int POSES_PER_MESSAGE = 256;

    readonly Device _device;
    readonly Dictionary<int, NetworkedBehaviour> _views = new();
    readonly Dictionary<int, (Vector3 Position, Quaternion Rotation, float Scale)> _sentPoses = new();
    readonly List<int> _destroyedViews = new();
    RoomClient? _client;
    PendingView? _pending;
    int _nextLocalId;
    int _offlineId = int.MaxValue;
    double _nextPoseTime;
    TimeSpan _backgroundKeepAlive = TimeSpan.FromSeconds(60);

    public TableNetwork()
    {
        _device = Device.Current;
        _device.Network = this;
    }

    public static TableNetwork Current => Device.Current.Single<TableNetwork>();

    public NetworkTemplates Templates { get; } = new();

    /// <summary>The table's seats, installed by the table; without them a claimed side cannot be checked and is believed.</summary>
    public ISeatMap? Seats { get; set; }

    /// <summary>What a player may do through the table, installed by the table; without them every change is taken.</summary>
    public ITableRules? Rules { get; set; }

    /// <summary>The master's scene is loaded by every player of the room.</summary>
    public bool AutomaticallySyncScene { get; set; } = true;

    /// <summary>Pose updates per second that the owner sends of objects that moved.</summary>
    public float PoseSendRate { get; set; } = 20f;

    /// <summary>The device's room client: the app attaches a WebSocket one, a simulation an in-memory one.</summary>
    public RoomClient? Client
    {
        get => _client;
        set
        {
            if (_client == value) return;
            if (_client != null) Unsubscribe(_client);
            _client = value;
            if (_client == null) return;
            Subscribe(_client);
            _client.KeepAliveInBackground(_backgroundKeepAlive);
        }
    }

    public bool IsConnected => _client?.IsConnected ?? false;

    /// <summary>The current scene was loaded because this device joined a room already in it: a player come back to a game.</summary>
    public bool JoinedIntoScene { get; private set; }

    /// <summary>Room messages handed out since the device started: the status line's traffic figure.</summary>
    public long MessagesDispatched { get; private set; }

    /// <summary>Connected and ready for room operations.</summary>
    public bool IsReady => _client?.IsReady ?? false;

    public bool InRoom => _client?.State == ClientState.InRoom;
    public bool IsMaster => InRoom && _client!.IsMaster;

    /// <summary>The local actor number; −1 when not in a room.</summary>
    public int LocalActor => InRoom ? _client!.LocalActor : -1;

    /// <summary>The server's millisecond clock (wrapping); the device's own clock while not connected.</summary>
    public int ServerTimestamp => IsConnected
        ? _client!.ServerTimestamp
        : unchecked((int)(long)(_device.Clock.RealTimeSinceStartup * 1000));

    public string? RoomName => InRoom ? _client!.Room!.Name : null;
    public string Region => _client?.Region ?? "";
    public bool IsRoomOpen => InRoom && _client!.Room!.IsOpen;
    public bool IsRoomVisible => InRoom && _client!.Room!.IsVisible;

    /// <summary>Active and inactive players of the room, by actor number.</summary>
    public IReadOnlyList<RoomPlayer> Players => InRoom ? _client!.Room!.Players.Values.ToList() : [];

    public RoomPlayer? LocalPlayer => InRoom ? _client!.Room!.LocalPlayer : null;
    public RoomPlayer? MasterPlayer => InRoom ? _client!.Room!.Master : null;

    public string Nickname
    {
        get => _client?.Nickname ?? "";
        set
        {
            if (_client != null) _client.Nickname = value;
        }
    }

    /// <summary>The connection is ready for room operations.</summary>
    public event Action? Connected;
    public event Action? Joined;
    public event Action<RoomErrorCode, string>? JoinFailed;
    public event Action<RoomErrorCode, string>? CreateFailed;
    public event Action? Left;
    public event Action<RoomPlayer>? PlayerEntered;
    public event Action<RoomPlayer>? PlayerLeft;
    public event Action<RoomPlayer>? MasterChanged;
    public event Action<RoomPlayer, IReadOnlyDictionary<string, object?>>? PropertiesChanged;
    public event Action<DisconnectCause>? Disconnected;

    // ---- connection and rooms

    public bool ConnectToRegion(string region) => _client?.ConnectToRegion(region) ?? false;
    public bool ConnectToBestRegion() => _client?.ConnectToBestRegion() ?? false;
    public void Disconnect() => _client?.Disconnect();
    public bool Reconnect() => _client?.Reconnect() ?? false;
    public bool ReconnectAndRejoin() => _client?.ReconnectAndRejoin() ?? false;

    public bool CreateRoom(string name, RoomOptions options) => _client?.CreateRoom(name, options) ?? false;
    public bool JoinRoom(string name) => _client?.JoinRoom(name) ?? false;

    /// <summary>Comes back to a room this device was in as the same player; false when it holds no token for it.</summary>
    public bool RejoinRoom(string name) => _client?.RejoinRoom(name) ?? false;

    /// <summary>Leaves the room; an inactive member may come back within the room's time to live.</summary>
    public bool LeaveRoom(bool becomeInactive = true) => _client?.LeaveRoom(becomeInactive) ?? false;

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, object?> changes) => _client?.SetLocalProperties(changes);

    /// <summary>Opens or closes the room to new players and shows or hides it (the master's call).</summary>
    public void SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (IsMaster) _client!.SetRoomFlags(isOpen, isVisible);
    }

    /// <summary>Loads a scene here; on the master, every player of the room loads it too.</summary>
    public void LoadLevel(string scene)
    {
        if (IsMaster) _client!.LoadScene(scene);
        _device.Scenes.Load(scene);
    }

    // ---- servicing

    /// <summary>Hands out what arrived; stops while a scene load is pending, so the rest reaches the new scene.</summary>
    public void Deliver()
    {
        while (_client != null && !_device.Scenes.IsLoadPending)
        {
            try
            {
                if (!_client.DispatchNext()) break;
                MessagesDispatched++;
            }
            catch (Exception e)
            {
                // A handler of the table that fails is reported; the rest of what arrived is still delivered.
                _device.Log.Error($"handling a room message failed: {LoggedText.Describe(e)}");
            }
        }
        FollowPoses();
    }

    /// <summary>Sends the poses of owned objects that moved, at the pose rate, then everything queued.</summary>
    public void Flush()
    {
        ForgetDestroyed();
        if (_client == null) return;
        if (InRoom && _device.Clock.RealTimeSinceStartup >= _nextPoseTime)
        {
            _nextPoseTime = _device.Clock.RealTimeSinceStartup + 1.0 / Math.Max(1f, PoseSendRate);
            SendMovedPoses();
        }
        _client.Flush();
    }

    /// <summary>Dispatches what arrived and sends what is queued, now.</summary>
    public void ServiceOnce()
    {
        Deliver();
        Flush();
    }

    public void SendAcknowledgementsOnly() => _client?.SendAcknowledgementsOnly();

    /// <summary>How long the connection stays alive while the app does not service it.</summary>
    public void KeepAliveInBackground(int milliseconds)
    {
        _backgroundKeepAlive = TimeSpan.FromMilliseconds(milliseconds);
        _client?.KeepAliveInBackground(_backgroundKeepAlive);
    }

    // ---- networked objects

    /// <summary>Creates an object from a template here and on every device of the room; this device owns it.</summary>
    public GameObject Instantiate(string template, Vector3 position, Quaternion rotation, params object?[] creationData)
    {
        var build = Templates.Find(template) ?? throw new ArgumentException($"no networked template named {template}", nameof(template));
        if (creationData.FirstOrDefault(v => !ArgumentValue.IsSupported(v)) is { } unsupported)
            throw new ArgumentException($"creation data of type {unsupported.GetType().Name} cannot be sent", nameof(creationData));
        var viewId = InRoom ? AllocateViewId() : _offlineId--;
        var owner = InRoom ? LocalActor : ViewIds.ROOM_OWNER;
        var view = Build(build, template, viewId, owner, creationData, position, rotation);
        if (InRoom) Guard($"instantiate {template}", () => _client!.Instantiate(viewId, template, position, rotation, creationData));
        return view.GameObject;
    }

    /// <summary>Destroys a networked object here and on every device; only its owner or the master may.</summary>
    public void Destroy(GameObject gameObject)
    {
        var view = gameObject.GetBehaviour<NetworkedBehaviour>();
        if (view == null || !_views.TryGetValue(view.ViewId, out var known) || known != view)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        if (!view.IsMine && !IsMaster)
        {
            _device.Log.Warning($"cannot destroy networked object {view.ViewId}: owned by {view.OwnerActor}");
            return;
        }
        _views.Remove(view.ViewId);
        if (InRoom && !ViewIds.IsSceneId(view.ViewId)) _client!.Destroy(view.ViewId);
        GameObject.Destroy(gameObject);
    }

    public NetworkedBehaviour? Find(int viewId) =>
        _views.TryGetValue(viewId, out var view) && !view.GameObject.IsDestroyed ? view : null;

    /// <summary>A networked object of the scene, with the id every device gives it; the master holds it until someone takes it.</summary>
    public void RegisterSceneObject(NetworkedBehaviour behaviour, int fixedViewId)
    {
        if (!ViewIds.IsSceneId(fixedViewId))
            throw new ArgumentOutOfRangeException(nameof(fixedViewId), $"scene ids lie between 1 and {ViewIds.BLOCK - 1}");
        behaviour.ViewId = fixedViewId;
        behaviour.OwnerActor = ViewIds.ROOM_OWNER;
        _views[fixedViewId] = behaviour;
    }

    internal bool IsMine(int ownerActor) =>
        !InRoom || ownerActor == LocalActor || (ownerActor == ViewIds.ROOM_OWNER && IsMaster);

    internal void ClaimPendingView(NetworkedBehaviour behaviour)
    {
        if (_pending is not { } pending) return;
        _pending = null;
        behaviour.ViewId = pending.ViewId;
        behaviour.OwnerActor = pending.Owner;
        behaviour.CreationData = pending.Data;
    }

    internal void Send(NetworkedBehaviour view, string message, CallTarget target, object?[] args)
    {
        var method = FindMethod(view, message, LocalActor);
        if (method == null || !TryBind(view, method, args, LocalActor, out var arguments)) return;
        if (InRoom)
        {
            if (!Guard($"send {message}", () => _client!.Call(view.ViewId, message, target, args))) return;
            if (target != CallTarget.Others) return;
        }
        Invoke(view, method, arguments, new MessageInfo(LocalActor, ServerTimestamp, message));
    }

    // A message that acts for its sender's own seat or person is believed only when it names the sender the
    // server stamped. A device that is not in a room has nobody else's messages to doubt.

    internal bool IsSenderSide(NetworkedBehaviour view, MessageInfo info, int claimedSide)
    {
        if (!InRoom || Seats == null) return true;
        return Seats.GetSideOfActor(info.SenderActor) == claimedSide || Refuse(view, info, $"side {claimedSide}");
    }

    internal bool IsSenderActor(NetworkedBehaviour view, MessageInfo info, int claimedActor)
    {
        if (!InRoom) return true;
        return info.SenderActor == claimedActor || Refuse(view, info, $"actor {claimedActor}");
    }

    internal bool IsRestoreOf(MessageInfo info, RestorePart part) => !InRoom || Rules == null || Rules.MayRestore(info, part);

    /// <summary>One warning that names the stamped sender and the claim; the message is not applied.</summary>
    bool Refuse(NetworkedBehaviour view, MessageInfo info, string claim)
    {
        var seat = Seats is { } seats ? $" (side {seats.GetSideOfActor(info.SenderActor)})" : "";
        _device.Log.Warning($"table message {view.GetType().Name}.{info.Message} from actor {info.SenderActor}{seat} acts for {claim}; dropped");
        return false;
    }

    internal void RemoveCachedCalls(NetworkedBehaviour view)
    {
        if (InRoom) _client!.RemoveCachedCalls(view.ViewId);
    }

    internal void RequestOwnership(NetworkedBehaviour view)
    {
        if (InRoom) _client!.RequestOwnership(view.ViewId);
    }

    internal void TransferOwnership(NetworkedBehaviour view, int actor)
    {
        if (InRoom) _client!.TransferOwnership(view.ViewId, actor);
    }

    // ---- internals

    NetworkedBehaviour Build(Func<GameObject> build, string template, int viewId, int owner, object?[] data, Vector3 position,
        Quaternion rotation)
    {
        _pending = new PendingView(viewId, owner, data);
        GameObject gameObject;
        try
        {
            gameObject = build();
        }
        finally
        {
            _pending = null;
        }
        var view = gameObject.GetBehaviour<NetworkedBehaviour>()
                   ?? throw new InvalidOperationException($"template {template} built an object without a networked behaviour");
        gameObject.Transform.Position = position;
        gameObject.Transform.Rotation = rotation;
        _views[viewId] = view;
        return view;
    }

    /// <summary>The next unused id of the local actor's block.</summary>
    int AllocateViewId()
    {
        var first = ViewIds.First(LocalActor);
        var span = ViewIds.Last(LocalActor) - first + 1;
        for (var i = 0; i < span; i++)
        {
            var id = first + (_nextLocalId + i) % span;
            if (Find(id) != null) continue;
            _nextLocalId = (id - first + 1) % span;
            return id;
        }
        throw new InvalidOperationException("every networked object id of this player is in use");
    }

    void SendMovedPoses()
    {
        var moved = new List<PoseEntry>();
        foreach (var view in _views.Values)
        {
            if (!view.SyncPose || view.GameObject.IsDestroyed || !view.IsMine) continue;
            var transform = view.Transform;
            var pose = (transform.Position, transform.Rotation, transform.LocalScale);
            // Even the last trace of a change goes out: the others come to rest exactly where the owner did.
            if (_sentPoses.TryGetValue(view.ViewId, out var sent) && sent == pose) continue;
            _sentPoses[view.ViewId] = pose;
            moved.Add(new PoseEntry(view.ViewId, pose.Position, pose.Rotation, pose.LocalScale));
        }
        foreach (var chunk in moved.Chunk(POSES_PER_MESSAGE))
            Guard("send poses", () => _client!.SendPoses(chunk));
    }

    void FollowPoses()
    {
        var delta = _device.Clock.DeltaTime;
        foreach (var view in _views.Values)
        {
            if (!view.SyncPose || view.GameObject.IsDestroyed) continue;
            if (view.IsMine) view.Follower.Clear();
            else view.Follower.Follow(view.Transform, delta, view.PoseSmoothingSpeed, view.LinearPoseSmoothing);
        }
    }

    /// <summary>Runs every frame, and mostly finds nothing: it walks the views without allocating and lists only what went.</summary>
    void ForgetDestroyed()
    {
        foreach (var (id, view) in _views)
            if (view.GameObject.IsDestroyed)
                _destroyedViews.Add(id);
        foreach (var id in _destroyedViews)
        {
            _views.Remove(id);
            _sentPoses.Remove(id);
        }
        _destroyedViews.Clear();
    }

    TableMessageMethod? FindMethod(NetworkedBehaviour view, string message, int senderActor)
    {
        try
        {
            var method = TableMessageRegistry.For(view.GetType()).Find(message);
            if (method == null) _device.Log.Warning($"{view.GetType().Name} has no table message {LoggedText.Cut(message)} (from actor {senderActor}); dropped");
            return method;
        }
        catch (InvalidOperationException e)
        {
            _device.Log.Error(e.Message);
            return null;
        }
    }

    bool TryBind(NetworkedBehaviour view, TableMessageMethod method, object?[] args, int senderActor, out object?[] arguments)
    {
        if (method.TryBind(args, out arguments, out var error)) return true;
        _device.Log.Warning($"table message {view.GetType().Name}.{method.Name} from actor {senderActor} dropped: {error}");
        return false;
    }

    void Invoke(NetworkedBehaviour view, TableMessageMethod method, object?[] arguments, MessageInfo info)
    {
        view.RunWith(info, () =>
        {
            try
            {
                if (method.Method.Invoke(view, arguments) is IEnumerator routine) view.StartRoutine(routine);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                _device.Log.Error($"table message {view.GetType().Name}.{method.Name} failed: {LoggedText.Describe(e.InnerException ?? e)}");
            }
        });
    }

    /// <summary>A value that cannot travel or a message too long for a frame is the sender's fault: one log line, nothing sent.</summary>
    bool Guard(string what, Action send)
    {
        try
        {
            send();
            return true;
        }
        catch (ArgumentException e)
        {
            _device.Log.Warning($"{what}: {e.Message}");
            return false;
        }
    }

    void Subscribe(RoomClient client)
    {
        client.Connected += OnConnected;
        client.Joined += OnJoined;
        client.JoinFailed += OnJoinFailed;
        client.CreateFailed += OnCreateFailed;
        client.Left += OnLeft;
        client.PlayerEntered += OnPlayerEntered;
        client.PlayerLeft += OnPlayerLeft;
        client.MasterChanged += OnMasterChanged;
        client.PlayerPropertiesChanged += OnPropertiesChanged;
        client.Disconnected += OnDisconnected;
        client.Instantiated += OnInstantiated;
        client.Destroyed += OnDestroyed;
        client.CallReceived += OnCall;
        client.OwnerChanged += OnOwnerChanged;
        client.PosesReceived += OnPoses;
        client.SceneChanged += OnSceneChanged;
    }

    void Unsubscribe(RoomClient client)
    {
        client.Connected -= OnConnected;
        client.Joined -= OnJoined;
        client.JoinFailed -= OnJoinFailed;
        client.CreateFailed -= OnCreateFailed;
        client.Left -= OnLeft;
        client.PlayerEntered -= OnPlayerEntered;
        client.PlayerLeft -= OnPlayerLeft;
        client.MasterChanged -= OnMasterChanged;
        client.PlayerPropertiesChanged -= OnPropertiesChanged;
        client.Disconnected -= OnDisconnected;
        client.Instantiated -= OnInstantiated;
        client.Destroyed -= OnDestroyed;
        client.CallReceived -= OnCall;
        client.OwnerChanged -= OnOwnerChanged;
        client.PosesReceived -= OnPoses;
        client.SceneChanged -= OnSceneChanged;
    }

    void OnConnected() => Connected?.Invoke();

    void OnJoined()
    {
        _sentPoses.Clear();
        var scene = _client!.Room?.Scene ?? "";
        JoinedIntoScene = AutomaticallySyncScene && scene.Length > 0 && scene != _device.Scenes.ActiveScene;
        if (JoinedIntoScene) LoadSynced(scene);
        Joined?.Invoke();
    }

    void OnJoinFailed(RoomErrorCode code, string message) => JoinFailed?.Invoke(code, message);
    void OnCreateFailed(RoomErrorCode code, string message) => CreateFailed?.Invoke(code, message);
    void OnLeft() => Left?.Invoke();
    void OnPlayerEntered(RoomPlayer player) => PlayerEntered?.Invoke(player);
    void OnPlayerLeft(RoomPlayer player) => PlayerLeft?.Invoke(player);
    void OnMasterChanged(RoomPlayer player) => MasterChanged?.Invoke(player);

    void OnPropertiesChanged(RoomPlayer player, IReadOnlyDictionary<string, object?> changes) =>
        PropertiesChanged?.Invoke(player, changes);

    void OnDisconnected(DisconnectCause cause) => Disconnected?.Invoke(cause);

    void OnSceneChanged(string scene)
    {
        JoinedIntoScene = false;
        if (AutomaticallySyncScene && scene != _device.Scenes.ActiveScene) LoadSynced(scene);
    }

    void LoadSynced(string scene)
    {
        if (_device.Scenes.IsRegistered(scene)) _device.Scenes.Load(scene);
        else _device.Log.Warning($"the room's scene {LoggedText.Cut(scene)} is not known here");
    }

    void OnInstantiated(Instantiated message)
    {
        if (Find(message.ViewId) is { } existing)
        {
            existing.OwnerActor = message.Owner;
            return;
        }
        var build = Templates.Find(message.Template);
        if (build == null)
        {
            _device.Log.Warning($"no networked template named {LoggedText.Cut(message.Template)}; object {message.ViewId} not created");
            return;
        }
        Build(build, message.Template, message.ViewId, message.Owner, message.Data, message.Position, message.Rotation);
    }

    void OnDestroyed(Destroyed message)
    {
        if (Find(message.ViewId) is not { } view) return;
        _views.Remove(message.ViewId);
        GameObject.Destroy(view.GameObject);
    }

    void OnCall(CallReceived call)
    {
        if (Find(call.ViewId) is not { } view)
        {
            _device.Log.Warning($"table message {LoggedText.Cut(call.Method)} from actor {call.Sender} for missing object {call.ViewId}; dropped");
            return;
        }
        var method = FindMethod(view, call.Method, call.Sender);
        if (method == null || !TryBind(view, method, call.Args, call.Sender, out var arguments)) return;
        Invoke(view, method, arguments, new MessageInfo(call.Sender, call.ServerTime, call.Method));
    }

    void OnOwnerChanged(OwnerChanged message)
    {
        if (Find(message.ViewId) is not { } view || !MayChangeOwner(view, message)) return;
        var wasMine = view.IsMine;
        view.OwnerActor = message.Owner;
        // The poses this device sent while the server named another owner were passed over, by the server
        // or by a device that saw another owner in between: the owner sends its pose again, moved or not.
        if (view.IsMine) _sentPoses.Remove(view.ViewId);
        if (wasMine && !view.IsMine) view.OnOwnershipLost();
        if (wasMine || !view.IsMine) return;
        view.OnOwnershipGained();
    }

    /// <summary>
    /// The server gives an object to whoever asks; the table keeps its owner when the new one may not hold
    /// it (a tile in another player's hand). Every device takes the changes in the server's order and asks
    /// the same rules, so all keep the same owner, who asks the server for the object back. A change the
    /// server makes itself (a player gone, a joiner's catch-up) is always taken.
    /// </summary>
    bool MayChangeOwner(NetworkedBehaviour view, OwnerChanged change)
    {
        if (Rules == null || change.Owner == ViewIds.ROOM_OWNER || change.Sender == ViewIds.ROOM_OWNER || change.Owner == view.OwnerActor ||
            Rules.MayOwn(view, change.Owner))
            return true;
        if (view.OwnerActor == LocalActor) RequestOwnership(view);
        else if (view.OwnerActor == ViewIds.ROOM_OWNER && IsMaster) TransferOwnership(view, ViewIds.ROOM_OWNER);
        if (change.Owner == LocalActor) view.OnOwnershipRefused();
        return false;
    }

    /// <summary>The owner whose poses the object follows: the master stands in for the room.</summary>
    int EffectiveOwner(NetworkedBehaviour view) => view.OwnerActor == ViewIds.ROOM_OWNER ? MasterPlayer?.Actor ?? ViewIds.ROOM_OWNER : view.OwnerActor;

    void OnPoses(PosesReceived poses)
    {
        foreach (var pose in poses.Entries)
        {
            if (Find(pose.ViewId) is not { } view || view.IsMine) continue;
            // The server relays the poses of whoever it gave the object to; the table follows only its own owner's.
            if (poses.Sender != 0 && poses.Sender != EffectiveOwner(view)) continue;
            var first = !view.Follower.HasTarget;
            view.Follower.SetTarget(pose.Position, pose.Rotation, pose.Scale);
            // The catch-up poses of a joining player, and the first pose of an object, are where it is now;
            // so is a pose within a hair of where the object already rests, which following would never reach.
            if (first || poses.Sender == 0 || view.Follower.HasArrived(view.Transform)) view.Follower.Snap(view.Transform);
        }
    }

    readonly record struct PendingView(int ViewId, int Owner, object?[] Data);
}
