using System.Collections;
using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game;

/// <summary>
/// The table: one per device in the game scene. It turns presses into calls on the table's objects,
/// keeps the connection serviced, reports a lost connection, and runs the table-wide resets.
/// </summary>
public sealed partial class GameController : NetworkedBehaviour
{
    public const float precision = 0.00025f;
    public const float WALL_ELEVATION = 0.0062f;
    public const float WALL_SCALE = 0.6f;
    public const float TIMEOUT_SECONDS = 10000;

    const float PRESS_COOL_DOWN_SECONDS = 0.5f;
    const float STAY_ALIVE_SECONDS = 5;
    const float VIEWPORT_WATCH_SECONDS = 0.5f;
    const float AUTO_SAVE_SECONDS = 1;
    const float RETRY_SECONDS = 0.1f;
    const int BACKGROUND_KEEP_ALIVE_MS = 10000 * 1000;

    bool _isTouching;
    float _touchTime;
    float _timeUntilMouseDownAllowed;
    float _lastActiveRealtime;
    float _lastPauseRealtime;
    float _lastPauseDuration;
    float _lastNoFocusRealtime;
    float _lastNoFocusDuration;
    float _lastSendAck;

    public static GameController one
    {
        get => Device.Current.Single<SceneSingles>().GameController ?? throw new InvalidOperationException("no table in this scene");
        private set => Device.Current.Single<SceneSingles>().GameController = value;
    }

    /// <summary>The table of the current device's scene, or none outside the game scene.</summary>
    public static GameController? OneOrNull => Device.Current.Single<SceneSingles>().GameController;

    /// <summary>The lights of the four sides, set with the scene.</summary>
    public Light[] AllLights { get; set; } = Array.Empty<Light>();

    /// <summary>The snapshot's periodic copy and reload; set once the snapshot keeper exists.</summary>
    public ISnapshotKeeper? Snapshot { get; set; }

    /// <summary>The last disconnection text shown in the game's information line.</summary>
    public string? DisconnectionText { get; private set; }

    public float IdleTime => RealTimeNow - _lastActiveRealtime;

    internal float TimeUntilMouseDownAllowed => _timeUntilMouseDownAllowed;
    internal bool IsTouching => _isTouching;
    internal float TouchTime => _touchTime;

    /// <summary>Raised for every accepted press, before it is offered to the table's objects.</summary>
    internal event Action<Vector3>? PressAccepted;

    /// <summary>Raised each time the keep-alive routine services the connection.</summary>
    internal event Action? ConnectionServiced;

    float RealTimeNow => (float)Device.Clock.RealTimeSinceStartup;

    static TableNetwork Net => TableNetwork.Current;

    /// <summary>Whether the pointer is over an interface element: the mouse, or the first of the fingers.</summary>
    public static bool IsGUIEvent
    {
        get
        {
            var device = Device.Current;
            var input = device.Input;
            if (device.IsPointerOverUi(input.MousePosition)) return true;
            return input.TouchCount > 0 && device.IsPointerOverUi(input.GetTouch(0).Position);
        }
    }

    /// <summary>What a player may do through the table: every table message from another device is checked against them.</summary>
    public TableRules Rules { get; private set; } = null!;

    protected override void Awake()
    {
        one = this;
        Rules = new TableRules(new TableFacts(this), Device.Log);
        // The first wall is the master's.
        Rules.WallBegins(Net.MasterPlayer?.Actor ?? -1);
        Globals.LastSeenPlaying = true;
        _areWallCountLabelsShown = false;
        zoomStart = null;
        TableSide.One.EastSide = 0;
        ResetTileTrackingPlease();
        Globals.roomName = Net.RoomName;
        TableSide.One.Reset();
        Net.Seats = TableSide.One;
        Net.Rules = Rules;
        Net.Disconnected += OnDisconnected;
    }

    protected override void OnDestroy()
    {
        if (Net.Seats == TableSide.One) Net.Seats = null;
        if (Net.Rules == Rules) Net.Rules = null;
        Net.Disconnected -= OnDisconnected;
        if (OneOrNull == this) Device.Single<SceneSingles>().GameController = null;
    }

    protected override void Start()
    {
        zoomStart = null;
        Device.RunInBackground = true;
        Net.KeepAliveInBackground(BACKGROUND_KEEP_ALIVE_MS);
        Settings.ApplyGameSettings();
        // The first wall's own settings may have arrived already, in the frame the table was loaded.
        if (_wallSettings != null) Settings.ApplyWallSettings(_wallSettings);
        PlayerNameController.UpdateScores();
        setupCamera();
        RoundIndicator.CreateAll();
        PointerController.CreatePointers();
        if (IsTableMaster)
        {
            setupWall();
            FlagController.CreateAll();
        }
        CountWallAndHandTiles();
        if (IsTableMaster) drawDice();
        setLights(false);
        CallPanel.OneOrNull?.SetUp();
        StartRoutine(watchViewportSize());
        _lastActiveRealtime = RealTimeNow;
        StartRoutine(StayAlive());
        ReloadManager.One.IsUp = false;
        StartRoutine(AutoSaveGameData());
        _isTouching = false;
        _timeUntilMouseDownAllowed = 0;
    }

    protected override void Update()
    {
        TrackTouches();
        HandlePress();
        UpdateHover();
        HandleZoom();
    }

    void TrackTouches()
    {
        var touches = Device.Input.TouchCount;
        if (_isTouching)
        {
            if (touches > 0) _touchTime += Device.Clock.DeltaTime;
            else _isTouching = false;
        }
        else if (touches > 0)
        {
            _isTouching = true;
            _touchTime = 0;
        }
    }

    void HandlePress()
    {
        var input = Device.Input;
        var pressed = input.TouchCount == 1 ? input.GetTouch(0).Phase == TouchPhase.Began : input.GetMouseButtonDown(MouseButton.LEFT);
        if (pressed && input.TouchCount <= 1 && PressEndsZoom()) return;
        if (_timeUntilMouseDownAllowed > 0)
        {
            _timeUntilMouseDownAllowed -= Device.Clock.DeltaTime;
            return;
        }
        // A press while a menu is open only closes it.
        if (!pressed || input.TouchCount > 1 || IsGUIEvent || ButtonHandler.IsMenuOpen) return;
        _timeUntilMouseDownAllowed = PRESS_COOL_DOWN_SECONDS;
        _lastActiveRealtime = RealTimeNow;
        DispatchPress(Globals.MousePosition);
    }

    /// <summary>
    /// Offers an accepted press to whatever takes presses: the call strips, then the chat's bubbles, then
    /// the table, where a flag comes first, the far strip opens the chat and the ray from the camera decides which tile.
    /// </summary>
    void DispatchPress(Vector3 pointer)
    {
        PressAccepted?.Invoke(pointer);
        if (CallPanel.OneOrNull?.MouseButtonDown(pointer) == true) return;
        if (ChatBox.OneOrNull?.MouseButtonDownOnMessage(pointer, _isTouching) == true) return;
        if (TableSide.LocalSide < 0 || Globals.myCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector2(pointer.X, pointer.Y));
        if (!Physics.Raycast(ray, out var hit)) return;
        // The flag's parking spot lies on the table edge: a flag there takes the press before the plates.
        if (FlagController.MouseButtonDownCapture(hit.Point, ray.Direction) || FlagController.MouseButtonDownLaunch(hit.Point)) return;
        var onEdge = PlayerNameController.IsTableEdge(hit.Point);
        var betSide = BetController.BetHitSideAll(hit.Point);
        if (!onEdge && ChatBox.OneOrNull?.MouseButtonDownToOpen(hit.Point) == true) return;
        if (TilesUnder(ray, hit) is { } choice)
        {
            if (DiceTakePress(choice, DiceController.IsCertainHit(hit), DiceController.DistanceFromHit(hit.Point, ray.Direction), Globals.MaxHitDistance,
                    () => DiceController.CheckForDiceHit(pointer)))
                return;
            if (choice.Tile != null)
            {
                choice.Tile.doMouseButtonDown(pointer, choice.Alternative);
                return;
            }
        }
        if (betSide >= 0 && BetController.MouseButtonDown(betSide, hit.Point)) return;
        DispatchToMarkers(pointer, hit.Point);
    }

    /// <summary>
    /// Which tile a press where the ray hits would go to, before the dice have their say; none on the table
    /// edge, which belongs to the name plates, or on a bet area, which belongs to its bet.
    /// </summary>
    TilePressChoice? TilesUnder(Ray ray, RaycastHit hit) =>
        PlayerNameController.IsTableEdge(hit.Point) || BetController.BetHitSideAll(hit.Point) >= 0
            ? null
            : TilePressChoice.Choose(TileControllers, ray, hit, Globals.MaxHitDistance);

    /// <summary>
    /// Whether the dice take a press that the tiles compete for: never from a tile hit directly; when a die
    /// is hit directly; when no tile is near, if the dice are; and when a tile is, if the dice lie nearer
    /// the ray. The dice take it only if they accept it (it lands in their corner); a press they refuse
    /// stays with the tile, which the ray passes near, rather than being lost.
    /// </summary>
    internal static bool DiceTakePress(TilePressChoice choice, bool diceHitDirectly, float diceDistance, float maxHitDistance, Func<bool> diceAccept)
    {
        if (choice.Tile != null && choice.Distance == 0) return false;
        if (diceHitDirectly && diceAccept()) return true;
        if (choice.Tile == null) return diceDistance < maxHitDistance && diceAccept();
        return choice.Distance >= diceDistance && diceAccept();
    }

    /// <summary>
    /// A press that no tile, die or bet took: the middle of the table turns the round; elsewhere the own
    /// counter's part of the own edge counts, and the rest goes to the name plates.
    /// </summary>
    static void DispatchToMarkers(Vector3 pointer, Vector3 hitPoint)
    {
        if (RoundIndicator.IsTableCentre(hitPoint)) RoundIndicator.One?.MouseButtonDown(pointer);
        else if (!RepeatCounter.MouseButtonDown(hitPoint)) PlayerNameController.MouseButtonDown(pointer);
    }

    /// <summary>Services the connection every few seconds while someone is playing.</summary>
    IEnumerator StayAlive()
    {
        while (true)
        {
            yield return Wait.Seconds(STAY_ALIVE_SECONDS);
            if (IdleTime >= TIMEOUT_SECONDS) continue;
            Net.ServiceOnce();
            ConnectionServiced?.Invoke();
        }
    }

    IEnumerator watchViewportSize()
    {
        while (true)
        {
            if (zoomStart == null && !PlayerNameController.IsMoving) adjustCameraToViewport();
            yield return Wait.Seconds(VIEWPORT_WATCH_SECONDS);
        }
    }

    IEnumerator AutoSaveGameData()
    {
        while (true)
        {
            var changeUnderWay = Snapshot?.AutoSave() ?? false;
            yield return Wait.Seconds(changeUnderWay ? RETRY_SECONDS : AUTO_SAVE_SECONDS);
        }
    }

    /// <summary>Sends the pending acknowledgements only, while someone is playing.</summary>
    public void KeepAlive()
    {
        if (IdleTime >= TIMEOUT_SECONDS) return;
        _lastSendAck = RealTimeNow;
        Net.SendAcknowledgementsOnly();
    }

    /// <summary>
    /// Starts a new game: every device clears its tiles, then this one builds the new wall. The message
    /// carries its server timestamp, so every device sorts the deals around it alike.
    /// </summary>
    public void newGame()
    {
        AreWallCountLabelsShown = false;
        SendToAll(nameof(destroyAllTiles), Net.ServerTimestamp);
        setupWall();
    }

    /// <summary>This device does the once-per-table work: it is the room's master, or plays alone.</summary>
    static bool IsTableMaster => Net.IsMaster || !Net.InRoom;

    [TableMessage]
    public void destroyAllTiles(int timestamp)
    {
        if (!Rules.MayPlay(CurrentMessage) || !Rules.IsTimely(CurrentMessage, timestamp)) return;
        Rules.WallBegins(CurrentMessage.SenderActor);
        SwitchTurnIndicators(-1);
        ReloadManager.One.IsUp = false;
        var dealsOfNewWall = StopDeals(timestamp);
        foreach (var (tileIdx, tile) in tileIdxToTileC)
        {
            ReloadManager.One.Current.RemoveTile(tileIdx);
            ReloadManager.One.RemoveNetworkedObject(tile);
        }
        DestroyOwnTiles();
        Settings.ApplyGameSettings();
        PlayerNameController.UpdateScores();
        ResetTileTrackingPlease();
        NumWallTilesInfo = Globals.numTiles;
        ResetNumHandTilesInfo();
        DiceController.UpdateNumberOfDice();
        ButtonHandler.UpdateButtons();
        CallPanel.OneOrNull?.SetUp();
        foreach (var deal in dealsOfNewWall)
            StartDeal(deal);
    }

    [TableMessage]
    public void resetTileTracking()
    {
        if (IsRestoreOf(RestorePart.Tracking)) ResetTileTrackingPlease();
    }

    /// <summary>Forgets where every tile lies.</summary>
    public void ResetTileTrackingPlease()
    {
        tileIdxToTileC = new Dictionary<int, GameObject>();
        TileReservation.One.Reset();
        Rules.ForgetTiles();
        _state.Reset(TableSide.One.EastSide);
        TileController.ResetExposedArea();
        ReloadManager.One.Current.UpdateTrackingData();
    }

    /// <summary>How many reloads this table has taken, counted in the server's order, the same on every device.</summary>
    int _reloadsApplied;

    /// <summary>
    /// Prepares every device for a reload of the snapshot: one reset through the server, naming the reloads
    /// its sender had seen. Of two reloads asked at once, the later finds the count moved on and is dropped
    /// on every device, so one table is rebuilt, never two halves.
    /// </summary>
    public void ResetOnReload()
    {
        AreWallCountLabelsShown = false;
        SendToAllViaServer(nameof(ResetOnReloadPlease), _reloadsApplied);
    }

    /// <summary>Every device, its sender too, forgets its table; the sender then rebuilds it from the snapshot it is reloading.</summary>
    [TableMessage]
    public void ResetOnReloadPlease(int reloadsSeen)
    {
        if (!Rules.MayPlay(CurrentMessage)) return;
        var isMine = CurrentMessage.SenderActor == Net.LocalActor;
        if (reloadsSeen != _reloadsApplied)
        {
            Device.Log.Info($"a reload from actor {CurrentMessage.SenderActor} crossed an earlier one and is dropped");
            if (isMine) ReloadManager.One.DropPendingReload();
            return;
        }
        _reloadsApplied++;
        Rules.RestoreBegins(CurrentMessage.SenderActor);
        ResetOnReloadPrettyPlease();
        ResetTileTrackingPlease();
        if (isMine) ReloadManager.One.ApplyPendingReload();
    }

    /// <summary>Every device lets go of the table it had: its own objects destroyed, the others' hidden until their owners' go; the reload makes the dice again, so the registry forgets the old ones; the flags go below the table.</summary>
    public void ResetOnReloadPrettyPlease()
    {
        ReloadManager.One.Reset();
        diceCs.Clear();
        FlagController.PutAway();
        // The plates are drawn afresh from the seats; the banner of a player who had left goes with the old ones.
        PlayerNameController.Reset();
        PlayerNameController.DrawNames();
    }

    /// <summary>Reloads the table from the snapshot in memory, trying again while a change is under way; then runs what was asked.</summary>
    public void StartReloadingFromCurrentData(Action? whenDone = null) => StartRoutine(ReloadFromCurrentData(whenDone));

    IEnumerator ReloadFromCurrentData(Action? whenDone)
    {
        if (Snapshot == null) yield break;
        while (!Snapshot.ReloadFromCurrentData())
            yield return Wait.Seconds(RETRY_SECONDS);
        whenDone?.Invoke();
    }

    /// <summary>Sends the table's part of a snapshot to every device.</summary>
    public void RestoreGameData(string data) => SendToAll(nameof(RestoreGameDataPlease), data);

    /// <summary>Restores the table's part of a snapshot; the text comes from another device, and what is not a number in it reads as the default.</summary>
    [TableMessage]
    public void RestoreGameDataPlease(string data)
    {
        if (!IsRestoreOf(RestorePart.Table)) return;
        var record = ReloadManager.ExtraData.FromString(data);
        if (record.HasUnreadablePieces)
            Device.Log.Warning($"game data from actor {CurrentMessage.SenderActor} has values that are not numbers; they read as defaults");
        RestoreGameDataFrom(record);
        ButtonHandler.UpdateButtons();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) _lastNoFocusRealtime = RealTimeNow;
        else CloseNoFocusPeriod();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) _lastPauseRealtime = RealTimeNow;
        else ClosePausePeriod();
    }

    void CloseNoFocusPeriod()
    {
        if (_lastNoFocusRealtime <= 0) return;
        _lastNoFocusDuration = RealTimeNow - _lastNoFocusRealtime;
        _lastNoFocusRealtime = 0;
    }

    void ClosePausePeriod()
    {
        if (_lastPauseRealtime <= 0) return;
        _lastPauseDuration = RealTimeNow - _lastPauseRealtime;
        _lastPauseRealtime = 0;
    }

    void OnDisconnected(DisconnectCause cause)
    {
        CloseNoFocusPeriod();
        ClosePausePeriod();
        var sinceAck = _lastSendAck > 0 ? RealTimeNow - _lastSendAck : 0;
        DisconnectionText = string.Format(CultureInfo.InvariantCulture,
            "disconnected due to {0} (idle {1:f0}s {2:f0}s {3:f0}s {4:f0}s)",
            cause, IdleTime, _lastNoFocusDuration, _lastPauseDuration, sinceAck);
        Device.Log.Warning(DisconnectionText);
        if (ButtonHandler.Info is { } info) info.DisconnectionInfo = DisconnectionText;
    }
}
