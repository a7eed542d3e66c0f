using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// Brings a player whose connection was lost back to the table. The device that lost it keeps its table
/// as it stands and tries to reconnect and rejoin the room once a second for up to a minute; once back,
/// it names the next player after it (by actor number) as the restorer, whose device rebuilds the whole
/// table from its own snapshot and sends it to everybody. Meanwhile the others see a banner "Reconnecting"
/// with the returning player's name by that player's seat. When the room itself is gone (its server
/// restarted, or the cluster node that held it failed), the returning players make it again under its
/// code and the table comes back from the latest of their tables (<see cref="TableRestorer"/>).
/// </summary>
public sealed class ReconnectHandler : NetworkedBehaviour
{
    public const int VIEW_ID = 40;
    public const float BANNER_MIN_TIME = 1.6f;
    public const float SHRINK_TIME = 0.4f;
    public const float MAX_RECONNECT_SECONDS = 60;
    public const float RETRY_SECONDS = 1;
    public const string TRYING_MESSAGE = "Trying to reconnect...";
    public const string SUCCESS_MESSAGE = "Successfully reconnected";
    public const string CannotReconnectMessage = "Cannot reconnect - please Exit, connect manually and Restore";
    public const string NOBODY_TO_RESTORE = "Nobody else at the table can restore it: Reload, or Exit and come back";

    /// <summary>A device back in a room made again that has not been given the table by then asks for it as a returning player.</summary>
    public const float ROOM_TABLE_WAIT_SECONDS = TableRestorer.ELECTION_SECONDS + 3;

    /// <summary>The banner's colours by wind index: East, South, West, North.</summary>
    static readonly Vector4[] _allColours =
    [
        new(1, 0.9215686f, 0.0156863f, 1), new(0.3f, 0.3f, 1, 1), new(0, 1, 0, 1), new(1, 0.3f, 0.3f, 1),
    ];

    /// <summary>Where the banner stands, as fractions of the screen, by the seat's place from the local seat.</summary>
    static readonly Vector2[] _bannerAnchors = [new(0.5f, 0.3f), new(0.7f, 0.5f), new(0.5f, 0.7f), new(0.3f, 0.5f)];

    readonly ReconnectBannerTime _bannerTime = new();
    ReconnectPhase _phase;
    float _reconnectTime;
    bool _isAlone;
    bool _isEnabled = true;
    float _bannerFontSize;
    /// <summary>The code of the table's room, to rejoin it or make it again.</summary>
    string? _roomName;
    /// <summary>The restores under way that this device shows: the returning player's actor, and who restores it.</summary>
    readonly Dictionary<int, int> _restores = new();
    /// <summary>On the returning device: the restorer it asked, whose end message it awaits; 0 for none.</summary>
    int _askedRestorer;
    /// <summary>On the returning device: the players asked who held no table to restore from.</summary>
    readonly HashSet<int> _declinedRestorers = new();
    GameController? _table;

    public static ReconnectHandler? One => Device.Current.Single<ReconnectHandlerSingle>().Handler;

    /// <summary>The banner on the screen, set with the scene.</summary>
    public UiLabel? PlayerReconnectBanner { get; set; }

    /// <summary>Reconnection is wanted; the exit turns it off before leaving the table, which ends an attempt at once.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            if (value || _phase == ReconnectPhase.Idle) return;
            ClearReconnectMessage();
            _phase = ReconnectPhase.Idle;
        }
    }

    public bool IsWaitingToReconnect => _phase != ReconnectPhase.Idle;

    /// <summary>Where an attempt to come back stands.</summary>
    public ReconnectPhase Phase => _phase;

    /// <summary>Whether that actor is restoring the table for a returning player now.</summary>
    public bool IsRestoring(int actor) => _restores.ContainsValue(actor);

    /// <summary>
    /// A returning player asked for the table (the returning actor, the restorer); raised on every
    /// device, the returning one too, in the server's order, for what else a returning player gets back.
    /// </summary>
    public event Action<int, int>? RestoreAsked;
    public ReconnectBannerTime BannerTime => _bannerTime;

    static TableNetwork Net => TableNetwork.Current;

    /// <summary>Makes the handler of the current device's table scene, on the banner given.</summary>
    public static ReconnectHandler Build(UiLabel banner)
    {
        var handler = new GameObject(nameof(ReconnectHandler)).AddBehaviour<ReconnectHandler>();
        handler.PlayerReconnectBanner = banner;
        Net.RegisterSceneObject(handler, VIEW_ID);
        return handler;
    }

    protected override void Awake()
    {
        Device.Single<ReconnectHandlerSingle>().Handler = this;
        Net.Disconnected += OnDisconnected;
        Net.Joined += OnJoinedRoom;
        Net.JoinFailed += OnJoinFailed;
        Net.CreateFailed += OnCreateFailed;
        Net.PlayerEntered += OnPlayerEntered;
        Net.PlayerLeft += OnPlayerLeft;
    }

    protected override void OnDestroy()
    {
        Net.Disconnected -= OnDisconnected;
        Net.Joined -= OnJoinedRoom;
        Net.JoinFailed -= OnJoinFailed;
        Net.CreateFailed -= OnCreateFailed;
        Net.PlayerEntered -= OnPlayerEntered;
        Net.PlayerLeft -= OnPlayerLeft;
        if (_table != null) _table.RebuildDone -= OnRebuildDone;
        var single = Device.Single<ReconnectHandlerSingle>();
        if (single.Handler == this) single.Handler = null;
    }

    protected override void Start()
    {
        _phase = ReconnectPhase.Idle;
        IsEnabled = true;
        _isAlone = Net.Players.Count(p => p.Actor != Net.LocalActor) == 0;
        _roomName = Net.RoomName;
        _bannerTime.Clear();
        if (PlayerReconnectBanner != null)
        {
            _bannerFontSize = PlayerReconnectBanner.FontSize;
            PlayerReconnectBanner.Text = "";
        }
        _table = GameController.OneOrNull;
        if (_table != null) _table.RebuildDone += OnRebuildDone;
        // An app started again comes back to its seat through the lobby: its table is rebuilt as after a lost connection.
        if (Net.JoinedIntoScene && !_isAlone) AskForRestore();
    }

    protected override void Update()
    {
        var delta = Device.Clock.DeltaTime;
        if (_phase != ReconnectPhase.Idle) _reconnectTime += delta;
        if (!_bannerTime.IsShown) return;
        if (_bannerTime.Step(delta)) HideReconnectBanner();
        else ScaleBanner();
    }

    /// <summary>
    /// A connection that broke or went silent is worth trying again. One this app ended, one that
    /// another connection of this player replaced, and one the server cut for a broken rule are not.
    /// </summary>
    public static bool IsLoss(DisconnectCause cause) => cause is DisconnectCause.ConnectionLost or DisconnectCause.ServerUnreachable
        or DisconnectCause.ServerTimeout or DisconnectCause.ClientTimeout or DisconnectCause.ServerShutdown;

    void OnDisconnected(DisconnectCause cause)
    {
        if (!IsEnabled || _phase != ReconnectPhase.Idle || !IsLoss(cause)) return;
        if (_isAlone)
        {
            ShowReconnectMessage(CannotReconnectMessage);
            return;
        }
        TryToReconnect();
    }

    /// <summary>
    /// Keeps the table as it stands, the latest this device has seen, and starts trying to come back. The
    /// table stays on the screen meanwhile; once back, it is rebuilt from the restorer's.
    /// </summary>
    public void TryToReconnect()
    {
        _roomName ??= Net.LastTable?.RoomName;
        if (GameController.OneOrNull is { } table) ReloadManager.One.KeepHeldTable(table.Generation);
        // Whatever restore this device was showing for another player goes on without it.
        _restores.Clear();
        ShowLatestRestore();
        _phase = ReconnectPhase.Rejoining;
        StartRoutine(Reconnect());
    }

    IEnumerator Reconnect()
    {
        _reconnectTime = 0;
        while (_phase != ReconnectPhase.Idle)
        {
            if (!IsEnabled)
            {
                ClearReconnectMessage();
                _phase = ReconnectPhase.Idle;
                yield break;
            }
            if (_reconnectTime > MAX_RECONNECT_SECONDS)
            {
                GiveUp();
                yield break;
            }
            ShowReconnectMessage(TRYING_MESSAGE);
            // A request still under way from the last round is left to finish. A connection lost again
            // while making the room again starts over with the rejoin, which finds out what became of it.
            if (Net.Client?.State == ClientState.Disconnected)
            {
                _phase = ReconnectPhase.Rejoining;
                if (!Net.ReconnectAndRejoin())
                {
                    GiveUp();
                    yield break;
                }
            }
            yield return Wait.Seconds(RETRY_SECONDS);
        }
    }

    void GiveUp()
    {
        ShowReconnectMessage(CannotReconnectMessage);
        _phase = ReconnectPhase.Idle;
    }

    /// <summary>
    /// The rejoin was refused. The room is gone (its server restarted): it is made again under its code.
    /// The seat is not in it (another returning player has made it again already): this player joins it.
    /// </summary>
    void OnJoinFailed(RoomErrorCode code, string message)
    {
        if (_phase == ReconnectPhase.Idle || _roomName == null) return;
        var asked = code switch
        {
            RoomErrorCode.RoomNotFound => Net.CreateRoom(_roomName, Globals.TableRoomOptions),
            RoomErrorCode.RejoinRefused => Net.JoinRoom(_roomName),
            _ => false,
        };
        if (asked)
        {
            _phase = ReconnectPhase.MakingRoomAgain;
            Device.Log.Info($"the table's room is gone ({code}); making it again");
            return;
        }
        Device.Log.Warning($"the table's room cannot be rejoined: {LoggedText.Cut(message)}");
        GiveUp();
    }

    /// <summary>Two returning players made the room at once, and the other was first: this one joins it.</summary>
    void OnCreateFailed(RoomErrorCode code, string message)
    {
        if (_phase != ReconnectPhase.MakingRoomAgain || _roomName == null) return;
        if (code == RoomErrorCode.RoomExists && Net.JoinRoom(_roomName)) return;
        Device.Log.Warning($"the table's room cannot be made again: {LoggedText.Cut(message)}");
        GiveUp();
    }

    void OnJoinedRoom()
    {
        var phase = _phase;
        if (phase == ReconnectPhase.Idle) return;
        _phase = ReconnectPhase.Idle;
        if (!IsEnabled)
        {
            ClearReconnectMessage();
            return;
        }
        ShowReconnectMessage(SUCCESS_MESSAGE);
        // What this device kept missed what the others did meanwhile: the room's table is rebuilt for it.
        ReloadManager.One.HoldsTable = false;
        if (phase == ReconnectPhase.MakingRoomAgain)
        {
            JoinedRoomMadeAgain();
            return;
        }
        GameController.OneOrNull?.TakeTableFromRoom();
        AskForRestore();
    }

    /// <summary>
    /// In the room made again every player has a new actor number and none of the old room's objects is
    /// known: the seats follow the players by name, the old objects stay on the screen unnetworked, and the
    /// table is rebuilt from the latest table that the returning players kept.
    /// </summary>
    void JoinedRoomMadeAgain()
    {
        _roomName = Net.RoomName;
        Net.DetachRoomObjects();
        TableSide.One.SeatByNames(Net.Players.Where(p => p.IsActive).Select(p => (p.Actor, Globals.GetPlayerName(p))));
        // Players who come back to the table through the lobby find it under way.
        Net.MarkRoomScene(Device.Scenes.ActiveScene ?? "");
        GameController.OneOrNull?.AwaitTableFromRoom();
        TableRestorer.One?.OfferHeldTable(electionBegins: true);
        StartRoutine(AskIfNotGivenTheTable(Net.RoomName));
    }

    /// <summary>Came in after the choice of the table was made: the table is asked for as a returning player would.</summary>
    IEnumerator AskIfNotGivenTheTable(string? room)
    {
        yield return Wait.Seconds(ROOM_TABLE_WAIT_SECONDS);
        if (Net.RoomName == room && !ReloadManager.One.HoldsTable && ReloadManager.One.RebuildingActor == 0 && _askedRestorer == 0) AskForRestore();
    }

    /// <summary>A seated player back under a new actor number (in a room made again) takes its seat.</summary>
    void OnPlayerEntered(RoomPlayer player) =>
        TableSide.One.SeatArrival(player.Actor, Globals.GetPlayerName(player), actor => Net.Players.Any(p => p.Actor == actor && p.IsActive));

    /// <summary>
    /// The restorer left: nobody keeps its banner. If its rebuild had not begun, the returning device
    /// asks the next player; a rebuild it left half way is taken over by the table (<see cref="TableRestorer"/>).
    /// </summary>
    void OnPlayerLeft(RoomPlayer player)
    {
        foreach (var (returning, restorer) in _restores.ToList())
            if (player.Actor == restorer || player.Actor == returning) EndRestore(returning);
        if (player.Actor != _askedRestorer) return;
        _askedRestorer = 0;
        if (TableRestorer.One is not { IsChoosing: true } && !ReloadManager.One.HoldsTable) AskForRestore();
    }

    /// <summary>A rebuild this device did not take part in (it came in after it began) leaves it without the table: it asks for it.</summary>
    void OnRebuildDone(int rebuilder)
    {
        // The restorer's own end message follows its rebuild and settles the request it answered.
        if (rebuilder == _askedRestorer) return;
        if (!ReloadManager.One.HoldsTable && Net.InRoom && _phase == ReconnectPhase.Idle) AskForRestore();
    }

    void AskForRestore()
    {
        var restorer = ChooseRestorer(Net.LocalActor, Net.Players.Where(p => p.IsActive && !_declinedRestorers.Contains(p.Actor)).Select(p => p.Actor));
        if (restorer <= 0 && _declinedRestorers.Count > 0)
        {
            // Everybody asked held no table of their own: whoever kept one offers it.
            _declinedRestorers.Clear();
            TableRestorer.One?.OfferHeldTable(electionBegins: true);
            return;
        }
        if (restorer <= 0)
        {
            // Alone in the room: the table this device kept is the table.
            if (ReloadManager.One.HeldTableGeneration != null) TableRestorer.One?.OfferHeldTable(electionBegins: true);
            else ShowReconnectMessage(NOBODY_TO_RESTORE);
            return;
        }
        _askedRestorer = restorer;
        SendToAllViaServer(nameof(RestoreOnReconnecting), LocalName, restorer);
    }

    /// <summary>The next player after the returning one in actor order, wrapping round; 0 when nobody else is there.</summary>
    public static int ChooseRestorer(int returningActor, IEnumerable<int> actors)
    {
        var others = actors.Where(a => a != returningActor).Distinct().Order().ToList();
        if (others.Count == 0) return 0;
        return others.FirstOrDefault(a => a > returningActor, others[0]);
    }

    static string LocalName => Net.LocalPlayer is { } player ? Globals.GetPlayerName(player) : "";

    /// <summary>
    /// A player is back: every other device shows the banner, and the restorer rebuilds the table. The
    /// request must come from the player it names, seated at this table, and name a restorer who is in
    /// the room. Two restores at once are two rebuilds, of which the server's order keeps the first (a
    /// player who came back too late for it asks again once it is done).
    /// </summary>
    [TableMessage]
    public void RestoreOnReconnecting(string playerName, int restorerID)
    {
        var sender = CurrentMessage.SenderActor;
        if (sender == Net.LocalActor)
        {
            if (restorerID == _askedRestorer) RestoreAsked?.Invoke(sender, restorerID);
            return;
        }
        var seats = TableSide.One;
        var side = seats.GetSideOfActor(sender);
        if (side < 0 || !string.Equals(seats.GetName(side), playerName, StringComparison.Ordinal))
        {
            Refuse($"from actor {sender}, who does not sit at this table as {LoggedText.Cut(playerName)}");
            return;
        }
        if (!Net.Players.Any(p => p.Actor == restorerID && p.IsActive && p.Actor != sender))
        {
            Refuse($"from actor {sender}: restorer {restorerID} is not in the room");
            return;
        }
        Device.Log.Info($"actor {restorerID} restores the table for actor {sender}");
        _restores[sender] = restorerID;
        ShowReconnectBanner(playerName);
        _bannerTime.ShowAndHold();
        RestoreAsked?.Invoke(sender, restorerID);
        if (restorerID == Net.LocalActor) Restore();
    }

    void Refuse(string why) => Device.Log.Warning($"restore request {why}; the table stays as it is");

    /// <summary>Rebuilds every device's table from this device's snapshot, then releases the banners.</summary>
    void Restore()
    {
        if (GameController.OneOrNull is not { } table) return;
        if (!ReloadManager.One.HoldsTable && ReloadManager.One.HeldTableGeneration == null)
        {
            Device.Log.Info("asked to restore the table while waiting for it too; the returning player asks another");
            EndReconnecting();
            return;
        }
        if (table.Snapshot == null)
        {
            Device.Log.Warning("this table keeps no snapshot to rebuild from; the returning player's table is not restored");
            EndReconnecting();
            return;
        }
        table.StartReloadingFromCurrentData(EndReconnecting);
    }

    /// <summary>The restore is done: every device releases its banner.</summary>
    public void EndReconnecting() => SendToAllViaServer(nameof(EndReconnectingPlease));

    [TableMessage]
    public void EndReconnectingPlease()
    {
        var sender = CurrentMessage.SenderActor;
        if (_askedRestorer != 0 && sender == _askedRestorer)
        {
            _askedRestorer = 0;
            ButtonHandler.UpdateButtons();
            if (ReloadManager.One.HoldsTable)
            {
                _declinedRestorers.Clear();
                return;
            }
            // The restorer had no table to give (it came back itself): the next player is asked.
            _declinedRestorers.Add(sender);
            AskForRestore();
            return;
        }
        if (!_restores.ContainsValue(sender))
        {
            // The restorer's own device holds no banner, so its own end message needs no warning.
            if (sender != Net.LocalActor) Device.Log.Warning($"end of a restore from actor {sender}, who was not restoring; ignored");
            return;
        }
        foreach (var (returning, restorer) in _restores.ToList())
            if (restorer == sender) EndRestore(returning);
        ButtonHandler.UpdateButtons();
    }

    /// <summary>A restore shown here has ended, or can no longer end: once none is left, the banner folds away.</summary>
    void EndRestore(int returning)
    {
        _restores.Remove(returning);
        ShowLatestRestore();
    }

    /// <summary>The banner names a player whose restore is still under way, or folds away when none is.</summary>
    void ShowLatestRestore()
    {
        if (_restores.Count == 0)
        {
            _bannerTime.Release();
            return;
        }
        if (Net.Players.FirstOrDefault(p => p.Actor == _restores.Keys.Last()) is { } player) ShowReconnectBanner(Globals.GetPlayerName(player));
    }

    /// <summary>Puts the banner by the returning player's seat, in the colour of that seat's wind.</summary>
    public void ShowReconnectBanner(string playerName)
    {
        if (PlayerReconnectBanner is not { } banner) return;
        var seats = TableSide.One;
        var seat = seats.GetSideOfName(playerName);
        var wind = seat < 0 ? 0 : (seat - seats.EastSide + 4) % 4;
        var rel = seat < 0 ? 0 : (seat - TableSide.ViewSide + 4) % 4;
        banner.Text = "<#" + Globals.ColourToHexString(_allColours[wind]) + "><b>Reconnecting\n" + playerName;
        banner.Place(_bannerAnchors[rel], Vector2.Zero, banner.SizeDelta);
        banner.FontSize = _bannerFontSize;
    }

    public void HideReconnectBanner()
    {
        _bannerTime.Clear();
        if (PlayerReconnectBanner != null) PlayerReconnectBanner.Text = "";
    }

    // The label has no scale of its own: its type shrinks instead as it folds away.
    void ScaleBanner()
    {
        if (PlayerReconnectBanner != null) PlayerReconnectBanner.FontSize = _bannerFontSize * Math.Max(_bannerTime.Scale, 0.01f);
    }

    internal static void ShowReconnectMessage(string message)
    {
        if (ButtonHandler.Info is { } info) info.ReconnectMessage = message;
        Device.Current.Log.Info(message);
    }

    static void ClearReconnectMessage()
    {
        ButtonHandler.Info?.ClearReconnectMessage();
    }
}

/// <summary>Where a device's attempt to come back to its table stands.</summary>
public enum ReconnectPhase
{
    /// <summary>At the table, or given up.</summary>
    Idle,

    /// <summary>Reconnecting and rejoining the room once a second.</summary>
    Rejoining,

    /// <summary>The room was gone: making it again under its code, or joining it as another returning player made it.</summary>
    MakingRoomAgain,
}

/// <summary>The table scene's reconnection handler, one per device.</summary>
public sealed class ReconnectHandlerSingle
{
    public ReconnectHandler? Handler;
}
