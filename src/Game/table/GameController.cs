using System.Collections;
using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Accessories;
using MahjongTable.Game.Network;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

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

    protected override void Awake()
    {
        one = this;
        Globals.LastSeenPlaying = true;
        _areWallCountLabelsShown = false;
        zoomStart = null;
        TableSide.One.EastSide = 0;
        ResetTileTrackingPlease();
        Globals.roomName = Net.RoomName;
        TableSide.One.Reset();
        Net.Seats = TableSide.One;
        Net.Disconnected += OnDisconnected;
    }

    protected override void OnDestroy()
    {
        if (Net.Seats == TableSide.One) Net.Seats = null;
        Net.Disconnected -= OnDisconnected;
        if (OneOrNull == this) Device.Single<SceneSingles>().GameController = null;
    }

    protected override void Start()
    {
        zoomStart = null;
        Net.KeepAliveInBackground(BACKGROUND_KEEP_ALIVE_MS);
        Globals.UpdateNumTiles();
        setupCamera();
        if (IsTableMaster) setupWall();
        NumWallTilesInfo = Globals.numTiles;
        ResetNumHandTilesInfo();
        setLights(false);
        StartRoutine(watchViewportSize());
        _lastActiveRealtime = RealTimeNow;
        StartRoutine(StayAlive());
        StartRoutine(AutoSaveGameData());
        _isTouching = false;
        _timeUntilMouseDownAllowed = 0;
    }

    protected override void Update()
    {
        TrackTouches();
        HandlePress();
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
        if (_timeUntilMouseDownAllowed > 0)
        {
            _timeUntilMouseDownAllowed -= Device.Clock.DeltaTime;
            return;
        }
        var input = Device.Input;
        var pressed = input.TouchCount == 1 ? input.GetTouch(0).Phase == TouchPhase.Began : input.GetMouseButtonDown(MouseButton.LEFT);
        if (!pressed || input.TouchCount > 1 || IsGUIEvent) return;
        _timeUntilMouseDownAllowed = PRESS_COOL_DOWN_SECONDS;
        _lastActiveRealtime = RealTimeNow;
        DispatchPress(Globals.MousePosition);
    }

    /// <summary>Offers an accepted press to whatever on the table takes presses: the ray from the camera decides which tile.</summary>
    void DispatchPress(Vector3 pointer)
    {
        PressAccepted?.Invoke(pointer);
        if (TableSide.LocalSide < 0 || Globals.myCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector2(pointer.X, pointer.Y));
        if (!Physics.Raycast(ray, out var hit)) return;
        // The table edge belongs to the name plates and a bet area to its bet, so no tile there takes the press.
        var onEdge = PlayerNameController.IsTableEdge(hit.Point);
        var betSide = BetController.BetHitSideAll(hit.Point);
        if (!onEdge && betSide < 0)
        {
            var choice = TilePressChoice.Choose(TileControllers, ray, hit, Globals.MaxHitDistance);
            // The dice compete here: a die hit directly, or nearer the ray than the chosen tile, takes the press unless a tile was hit directly.
            if (choice.Tile is { } tile)
            {
                tile.doMouseButtonDown(pointer, choice.Alternative);
                return;
            }
        }
        if (betSide >= 0 && BetController.MouseButtonDown(betSide, hit.Point)) return;
        PlayerNameController.MouseButtonDown(pointer);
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
        SwitchTurnIndicators(-1);
        ReloadManager.One.IsUp = false;
        var dealsOfNewWall = StopDeals(timestamp);
        foreach (var tileIdx in tileIdxToTileC.Keys)
            ReloadManager.One.Current.RemoveTile(tileIdx);
        DestroyOwnTiles();
        Globals.UpdateNumTiles();
        ResetTileTrackingPlease();
        NumWallTilesInfo = Globals.numTiles;
        ResetNumHandTilesInfo();
        foreach (var deal in dealsOfNewWall)
            StartDeal(deal);
    }

    [TableMessage]
    public void resetTileTracking() => ResetTileTrackingPlease();

    /// <summary>Forgets where every tile lies.</summary>
    public void ResetTileTrackingPlease()
    {
        tileIdxToTileC = new Dictionary<int, GameObject>();
        tileIdxToWallIdx = new Dictionary<int, int> { [-1] = -1 };
        wallIdxToTileIdx = new Dictionary<int, int> { [-1] = -1 };
        cemeteries = NewCemeteries();
        _extraShifts = NewExtraShifts();
        wallFront = -1;
        wallBack = -1;
        _wallShifted = -1;
        wallLoose = new HashSet<int>();
        kongBoxed = new HashSet<int>();
        Array.Clear(_isHandRevealed);
        Array.Clear(_isHandFaceDown);
        _eastSideWhenWallBuilt = TableSide.One.EastSide;
        _lastDiscardingSide = -1;
        _lastTurnSide = -1;
        TileController.ResetExposedArea();
        ReloadManager.One.Current.UpdateTrackingData();
    }

    /// <summary>Prepares every device for a reload of the snapshot.</summary>
    public void ResetOnReload()
    {
        AreWallCountLabelsShown = false;
        SendToAll(nameof(ResetOnReloadPlease));
        SendToAll(nameof(resetTileTracking));
    }

    [TableMessage]
    public void ResetOnReloadPlease() => ResetOnReloadPrettyPlease();

    public void ResetOnReloadPrettyPlease() => ReloadManager.One.Reset();

    /// <summary>Reloads the table from the snapshot in memory, trying again while a change is under way.</summary>
    public void StartReloadingFromCurrentData() => StartRoutine(ReloadFromCurrentData());

    IEnumerator ReloadFromCurrentData()
    {
        while (Snapshot != null && !Snapshot.ReloadFromCurrentData())
            yield return Wait.Seconds(RETRY_SECONDS);
    }

    /// <summary>Sends the table's part of a snapshot to every device.</summary>
    public void RestoreGameData(string data) => SendToAll(nameof(RestoreGameDataPlease), data);

    [TableMessage]
    public void RestoreGameDataPlease(string data) => RestoreGameDataFrom(ReloadManager.ExtraData.FromString(data));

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
    }
}
