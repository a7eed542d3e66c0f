using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace com.kestrom.vantrelle;

/// <summary>
/// The lobby's flow. The player types a name, then either opens a new table, which gets a game code,
/// or types a friend's code: the connection to the code's region starts with its first digits and the
/// join with its last, without a confirm button. In the room panel the players wait until the master
/// presses Start, which closes the room and takes every device of the room to the table. Where the
/// flow stands is one <see cref="LobbyPhase"/>, which every control and networking event checks first.
/// </summary>
public sealed class LobbyMainPanel : Behaviour
{
    public const float NAME_TRANSITION_TIME = 0.5f;
    public const float NAME_Y_FILLED = 280;
    public const float NAME_Y_EMPTY = 140;
    public const float CARET_WIDTH = 20;
    public const string PREFERENCE_PLAYER_NAME = "SN";
    public const string INVALID_CODE = "Invalid game code";
    public const string NO_TABLE = "No table with this code";
    public const string TABLE_FULL = "The table is full";
    public const string GAME_STARTED = "The game at this table has started";
    public const string REJOIN_REFUSED = "Reconnection is not possible";
    public const string NO_ANSWER = "The room service does not answer";
    public const string ROOM_LOCATION_PREFIX = "Tell your friends to enter\ngame code ";
    public const string WAITING_FOR_MASTER = "Waiting for {0} to start";
    public const string BACK_TO_TABLE = "Back to table {0}";
    public const int MAX_PLAYERS = 4;
    const int MAX_CREATE_ATTEMPTS = 10;

    readonly GameNameEncoder _nameEncoder = new();
    readonly Dictionary<string, UiElement> _panels = new();
    readonly List<PlayerListEntry> _rowsToBegin = new();

    /// <summary>Rows of the room panel by actor number; none while not in a room.</summary>
    Dictionary<int, PlayerListEntry>? playerListEntries;

    string _lastActivePanel = LobbyView.LOGIN_PANEL;
    LobbyPhase _phase = LobbyPhase.Idle;
    /// <summary>The login panel's one routine: following a typed code or opening a table; a new one replaces it.</summary>
    Routine? _loginRoutine;
    short _lastRoomFailedCode;
    string _lastRoomFailedMessage = "";
    float _nameTransitionTimeRemaining;
    bool _nameTransitionTarget;
    float _nameTransitionOrigY;
    bool _nameTransitionBlocked;
    bool _focusWhenShown = true;

    /// <summary>Networking events are ignored once the hidden quick start has taken over.</summary>
    public bool blockNetworkCallbacks => _phase == LobbyPhase.QuickStarting;

    /// <summary>Where the lobby's flow stands.</summary>
    public LobbyPhase Phase => _phase;

    public LobbyView View { get; private set; } = null!;

    public static LobbyMainPanel? One => Device.Current.Single<LobbyStatics>().One;

    static TableNetwork Net => TableNetwork.Current;

    /// <summary>The local player's name: from the nickname when connected, else from the name field, else "".</summary>
    public static string PlayerName
    {
        get
        {
            if (Net.IsConnected && Net.Nickname.Length > 0) return Globals.GetPlayerName(Net.Nickname);
            return One?.View.PlayerNameInput.Text.Trim() ?? "";
        }
    }

    public string LastErrorText => View.TableFailedText.ActiveSelf ? View.TableFailedText.Text : "";

    /// <summary>Sets the panel up with its interface; the lobby scene calls it right after creating the panel.</summary>
    public void Initialize(LobbyView view)
    {
        View = view;
        Device.Single<LobbyStatics>().One = this;
        SetupNetworkConnection();
        playerListEntries = new Dictionary<int, PlayerListEntry>();
        _panels[LobbyView.LOGIN_PANEL] = view.LoginPanel;
        _panels[LobbyView.INSIDE_ROOM_PANEL] = view.InsideRoomPanel;
        _lastActivePanel = LobbyView.LOGIN_PANEL;
        view.PlayerNameInput.CaretWidth = CARET_WIDTH;
        view.RoomToJoinInput.CaretWidth = CARET_WIDTH;

        view.PlayerNameInput.ValueChanged += _ => OnPlayerNameChanged();
        view.PlayerNameInput.Submitted += _ => OnPlayerNameSubmitted();
        view.RoomToJoinInput.ValueChanged += _ => OnGameNameChanged();
        view.RoomToJoinInput.Submitted += OnGameNameSubmitted;
        view.CreateGameButton.Clicked += OnCreateNewTableButtonClicked;
        view.BackToTableButton.Clicked += OnBackToTableButtonClicked;
        view.StartGameButton.Clicked += OnStartGameButtonClicked;
        view.LeaveGameButton.Clicked += OnLeaveGameButtonClicked;
        SetActivePanel(LobbyView.LOGIN_PANEL);
        view.StartGameButton.SetActive(false);
    }

    /// <summary>The scene that the master loads is loaded by every player of the room.</summary>
    public static void SetupNetworkConnection() => Net.AutomaticallySyncScene = true;

    protected override void OnEnable()
    {
        var net = Net;
        net.Joined += OnJoinedRoom;
        net.JoinFailed += OnJoinRoomFailed;
        net.CreateFailed += OnCreateRoomFailed;
        net.Left += OnLeftRoom;
        net.PlayerEntered += OnPlayerEnteredRoom;
        net.PlayerLeft += OnPlayerLeftRoom;
        net.MasterChanged += OnMasterClientSwitched;
        net.PropertiesChanged += OnPlayerPropertiesUpdate;
        net.Disconnected += OnDisconnected;
    }

    protected override void OnDisable()
    {
        var net = Net;
        net.Joined -= OnJoinedRoom;
        net.JoinFailed -= OnJoinRoomFailed;
        net.CreateFailed -= OnCreateRoomFailed;
        net.Left -= OnLeftRoom;
        net.PlayerEntered -= OnPlayerEnteredRoom;
        net.PlayerLeft -= OnPlayerLeftRoom;
        net.MasterChanged -= OnMasterClientSwitched;
        net.PropertiesChanged -= OnPlayerPropertiesUpdate;
        net.Disconnected -= OnDisconnected;
    }

    protected override void OnDestroy()
    {
        var statics = Device.Single<LobbyStatics>();
        if (statics.One == this) statics.One = null;
    }

    protected override void Start()
    {
        _nameTransitionBlocked = true;
        View.PlayerNameInput.Text = Device.Single<LobbyStatics>().LastPlayerName ?? Device.Preferences.GetString(PREFERENCE_PLAYER_NAME, "");
        _nameTransitionBlocked = false;
        PlaceNameFieldFinally(View.PlayerNameInput.Text.Trim().Length > 0);
    }

    protected override void Update()
    {
        AnimateNameField();
        ShowWayBackToTable();
        BeginNewRows();
        FocusFirstFieldOnceShown();
        HandleKeys();
    }

    // ---- the name field

    public void OnPlayerNameChanged()
    {
        if (!_nameTransitionBlocked)
        {
            _nameTransitionTarget = View.PlayerNameInput.Text.Trim().Length > 0;
            _nameTransitionOrigY = View.PlayerNameInput.AnchoredPosition.Y;
            _nameTransitionTimeRemaining = NAME_TRANSITION_TIME;
        }
        StartRoutine(SavePlayerName());
    }

    IEnumerator SavePlayerName()
    {
        yield return Wait.Frame;
        var name = View.PlayerNameInput.Text.Trim();
        Device.Single<LobbyStatics>().LastPlayerName = name;
        Device.Preferences.SetString(PREFERENCE_PLAYER_NAME, name);
        Device.Preferences.Save();
    }

    /// <summary>The field starts slowly and speeds up towards its place; the other controls appear when it gets there.</summary>
    void AnimateNameField()
    {
        if (_nameTransitionTimeRemaining <= 0) return;
        _nameTransitionTimeRemaining -= Device.Clock.DeltaTime;
        if (_nameTransitionTimeRemaining <= 0)
        {
            _nameTransitionTimeRemaining = 0;
            PlaceNameFieldFinally(_nameTransitionTarget);
            return;
        }
        var r = 2 * _nameTransitionTimeRemaining;
        var s = 1 - r;
        var target = _nameTransitionTarget ? NAME_Y_FILLED : NAME_Y_EMPTY;
        SetNameFieldY(target + (_nameTransitionOrigY - target) * (1 - s * s * s));
    }

    void PlaceNameFieldFinally(bool nameGiven)
    {
        SetNameFieldY(nameGiven ? NAME_Y_FILLED : NAME_Y_EMPTY);
        View.RoomToJoinInput.SetActive(nameGiven);
        View.CreateGameButton.SetActive(nameGiven);
        View.SettingsButton.SetActive(nameGiven && _panels.ContainsKey(SettingsDialogName));
        View.OrText.SetActive(nameGiven);
    }

    void SetNameFieldY(float y)
    {
        var field = View.PlayerNameInput;
        field.AnchoredPosition = field.AnchoredPosition with { Y = y };
    }

    // ---- keys

    void FocusFirstFieldOnceShown()
    {
        if (!_focusWhenShown || !View.PlayerNameInput.ActiveInHierarchy) return;
        _focusWhenShown = false;
        var canvas = View.PlayerNameInput.Canvas;
        if (canvas?.Focused != null) return;
        canvas?.Focus(View.RoomToJoinInput.ActiveInHierarchy ? View.RoomToJoinInput : View.PlayerNameInput);
    }

    void OnPlayerNameSubmitted()
    {
        if (View.PlayerNameInput.Text.Trim().Length == 0) return;
        // The code field appears at the end of the name field's move; show it now for the keyboard's sake.
        if (_nameTransitionTimeRemaining > 0)
        {
            _nameTransitionTimeRemaining = 0;
            PlaceNameFieldFinally(_nameTransitionTarget);
        }
        View.RoomToJoinInput.Canvas?.Focus(View.RoomToJoinInput);
    }

    /// <summary>Enter in an empty code field opens a new table: the one thing there is to do without a code.</summary>
    void OnGameNameSubmitted(string code)
    {
        if (code.Length == 0) OnCreateNewTableButtonClicked();
    }

    /// <summary>
    /// Escape closes the help dialog or leaves the room (the settings dialog closes itself, taking up
    /// its changes); Enter starts the game when the Start button shows.
    /// </summary>
    void HandleKeys()
    {
        var input = Device.Input;
        var focused = View.PlayerNameInput.Canvas?.Focused;
        if (input.GetKeyDown(Key.Escape) && focused == null)
        {
            if (_lastActivePanel == LobbyView.INSIDE_ROOM_PANEL && !IsDialogOpen) OnLeaveGameButtonClicked();
            else if (_panels.GetValueOrDefault(HelpDialogName)?.ActiveSelf ?? false) BackFromDialog();
        }
        if (input.GetKeyDown(Key.Enter) && focused == null && View.StartGameButton.ActiveInHierarchy)
            View.StartGameButton.Click();
    }

    // ---- panels and dialogs

    public const string SettingsDialogName = "SettingsDetailPanel";
    public const string HelpDialogName = "InfoPanel";

    /// <summary>The settings or the help dialog covers the lobby's panel.</summary>
    public bool IsDialogOpen => (_panels.GetValueOrDefault(SettingsDialogName)?.ActiveSelf ?? false) ||
                         (_panels.GetValueOrDefault(HelpDialogName)?.ActiveSelf ?? false);

    /// <summary>Hangs another panel (the settings or help dialog) into the lobby so that <see cref="SetActivePanel"/> switches it.</summary>
    public void AddPanel(string name, UiElement panel)
    {
        _panels[name] = panel;
        panel.SetActive(false);
        if (name == SettingsDialogName) View.SettingsButton.SetActive(View.CreateGameButton.ActiveSelf);
    }

    /// <summary>Shows the panel of that name and hides the others; the dialogs remember what to go back to.</summary>
    public void SetActivePanel(string activePanel)
    {
        if (activePanel != SettingsDialogName && activePanel != HelpDialogName) _lastActivePanel = activePanel;
        foreach (var (name, panel) in _panels)
            panel.SetActive(name == activePanel);
    }

    public static void OpenSettingsDialog() => One?.SetActivePanel(SettingsDialogName);

    public static void OpenHelpDialog() => One?.SetActivePanel(HelpDialogName);

    public static void BackFromDialog()
    {
        if (One is { } one) one.SetActivePanel(one._lastActivePanel);
    }

    public void ShowError(string errorMessage)
    {
        View.TableFailedText.Text = errorMessage;
        View.TableFailedText.SetActive(true);
    }

    public void ResetError() => View.TableFailedText.SetActive(false);

    public void ShowRoomFailedError(short returnCode, string message) => ShowError(message);

    // ---- the flow's phase

    bool OnLoginPanel => _phase is LobbyPhase.Idle or LobbyPhase.Connecting or LobbyPhase.ChangingRegion;

    bool InRoomPanel => _phase is LobbyPhase.InRoom or LobbyPhase.StartingGame or LobbyPhase.LeavingRoom;

    /// <summary>The hidden quick start takes the lobby over; false unless the lobby is on its login panel.</summary>
    public bool HandOverToQuickStart()
    {
        if (!OnLoginPanel) return false;
        StopRoutine(_loginRoutine);
        _phase = LobbyPhase.QuickStarting;
        return true;
    }

    /// <summary>A quick start that got no table gives the lobby back, saying why.</summary>
    public void TakeBackFromQuickStart(string reason)
    {
        if (_phase != LobbyPhase.QuickStarting) return;
        _phase = LobbyPhase.Idle;
        // A request still under way would answer a lobby that no longer awaits it.
        if (!Net.IsReady) Net.Disconnect();
        ShowError(reason);
    }

    /// <summary>The service did not answer in time: the connection is dropped and the player starts again from the login panel.</summary>
    void GiveUp()
    {
        if (InRoomPanel) LeaveRoomPanel();
        _phase = LobbyPhase.Idle;
        Net.Disconnect();
        ShowError(NO_ANSWER);
    }

    // ---- connecting

    /// <summary>
    /// Connects to the requested region ("" for the best one, or whichever connection is ready) and
    /// holds the given phase meanwhile; the caller finds the connection ready or not, with the reason shown.
    /// </summary>
    IEnumerator ConnectPlease(string requestedRegion, LobbyPhase during)
    {
        ResetError();
        var client = Net.Client;
        if (client == null)
        {
            ShowError("No connection to the room service is set up");
            yield break;
        }
        var otherRegion = requestedRegion.Length > 0 && client.State != ClientState.Disconnected && CleanRegion(client.Region) != requestedRegion;
        if (otherRegion || client.State == ClientState.Disconnecting)
        {
            _phase = LobbyPhase.ChangingRegion;
            client.Disconnect();
            yield return LobbyWait.ForService(() => client.State == ClientState.Disconnected);
            if (_phase != LobbyPhase.ChangingRegion) yield break;
            if (client.State != ClientState.Disconnected)
            {
                GiveUp();
                yield break;
            }
        }
        _phase = during;
        if (client.IsReady) yield break;
        if (client.State == ClientState.Disconnected)
        {
            client.Nickname = Globals.PlayerNameToSet(View.PlayerNameInput.Text);
            var started = requestedRegion.Length > 0 ? client.ConnectToRegion(requestedRegion) : client.ConnectToBestRegion();
            if (!started)
            {
                ShowError($"No server for region {requestedRegion}");
                yield break;
            }
        }
        yield return LobbyWait.ForService(() => _phase != during || client.IsReady || client.State == ClientState.Disconnected);
        if (_phase == during && client.State == ClientState.Connecting) GiveUp();
    }

    /// <summary>A region token as the codes use it: up to the first "/", trimmed, lower case.</summary>
    public static string CleanRegion(string region)
    {
        var slash = region.IndexOf('/');
        return (slash >= 0 ? region[..slash] : region).Trim().ToLowerInvariant();
    }

    void OnDisconnected(DisconnectCause cause)
    {
        if (blockNetworkCallbacks) return;
        if (LobbyTopPanel.One is { } top) top.DisconnectReason = cause.ToString();
        if (_phase == LobbyPhase.ChangingRegion) return;
        // The lobby's own disconnect (after a service that did not answer) has already said why.
        if (cause != DisconnectCause.ClientRequest) ShowError("Disconnected due to " + cause);
        if (InRoomPanel) LeaveRoomPanel();
        _phase = LobbyPhase.Idle;
    }

    // ---- joining by code

    /// <summary>The code field changed: connect to the code's region once it is known, and join once the code is complete.</summary>
    public void OnGameNameChanged()
    {
        if (!OnLoginPanel) return;
        var text = View.RoomToJoinInput.Text;
        var region = _nameEncoder.GetRegion(text, out var isValid);
        if (isValid && region == null)
        {
            if (text.Length == 0) ResetError();
            return;
        }
        if (isValid)
        {
            var complete = _nameEncoder.IsComplete(text, out isValid);
            if (isValid)
            {
                StopRoutine(_loginRoutine);
                _loginRoutine = StartRoutine(FollowCode(region!, complete ? text : null));
                return;
            }
        }
        ShowError(INVALID_CODE);
    }

    IEnumerator FollowCode(string region, string? completeCode)
    {
        yield return ConnectPlease(region, LobbyPhase.Connecting);
        if (_phase != LobbyPhase.Connecting) yield break;
        if (completeCode == null || !Net.IsReady)
        {
            _phase = LobbyPhase.Idle;
            yield break;
        }
        yield return JoinTablePlease(completeCode);
    }

    IEnumerator JoinTablePlease(string name)
    {
        _phase = LobbyPhase.Joining;
        if (!Net.JoinRoom(name))
        {
            ShowError("The table cannot be joined now");
            _phase = LobbyPhase.Idle;
            yield break;
        }
        // A failed join may go on as a rejoin: each request has its own time to be answered.
        while (_phase is LobbyPhase.Joining or LobbyPhase.Rejoining)
        {
            var asked = _phase;
            yield return LobbyWait.ForService(() => _phase != asked);
            if (_phase == asked) GiveUp();
        }
    }

    void OnJoinRoomFailed(RoomErrorCode returnCode, string message)
    {
        if (_phase == LobbyPhase.ReturningToTable)
        {
            // The table or the seat is gone: there is nothing to come back to, and the way back goes.
            if (returnCode is RoomErrorCode.RoomNotFound or RoomErrorCode.RejoinRefused or RoomErrorCode.RoomClosed or RoomErrorCode.RoomFull)
                Net.ForgetLastTable();
            ShowError(JoinFailureText(returnCode, message));
            _phase = LobbyPhase.Idle;
            return;
        }
        if (_phase == LobbyPhase.Rejoining || (_phase == LobbyPhase.Joining && Globals.LastSeenPlaying))
        {
            ShowError(JoinFailureText(returnCode, message));
            _phase = LobbyPhase.Idle;
            return;
        }
        if (_phase != LobbyPhase.Joining) return;
        // A player who dropped out of this room may still hold a seat in it.
        if (Net.RejoinRoom(View.RoomToJoinInput.Text))
        {
            _phase = LobbyPhase.Rejoining;
            return;
        }
        // Without a seat to come back to, the join's own reason is the one that matters.
        ShowError(JoinFailureText(returnCode, message));
        _phase = LobbyPhase.Idle;
    }

    /// <summary>Why a join or rejoin failed, in the player's words; the service's own message for a reason it gives no code for.</summary>
    public static string JoinFailureText(RoomErrorCode returnCode, string serviceMessage) => returnCode switch
    {
        RoomErrorCode.RoomNotFound => NO_TABLE,
        RoomErrorCode.RoomFull => TABLE_FULL,
        RoomErrorCode.RoomClosed => GAME_STARTED,
        RoomErrorCode.InvalidRoomName => INVALID_CODE,
        RoomErrorCode.RejoinRefused => REJOIN_REFUSED,
        _ => serviceMessage,
    };

    // ---- back to the last table

    /// <summary>The way back shows on the login panel, with the name given, while the profile knows a table to go back to.</summary>
    void ShowWayBackToTable()
    {
        var table = Net.LastTable;
        var show = table != null && _phase is (LobbyPhase.Idle or LobbyPhase.Connecting) && View.CreateGameButton.ActiveSelf;
        if (show) View.BackToTableButton.Caption = string.Format(BACK_TO_TABLE, table!.RoomName);
        if (View.BackToTableButton.ActiveSelf != show) View.BackToTableButton.SetActive(show);
    }

    /// <summary>One press takes the player back to its seat at the last table, as typing its code would.</summary>
    public void OnBackToTableButtonClicked()
    {
        if (!OnLoginPanel || Net.LastTable is not { } table) return;
        StopRoutine(_loginRoutine);
        _loginRoutine = StartRoutine(BackToTable(table));
    }

    IEnumerator BackToTable(RejoinTicket table)
    {
        yield return ConnectPlease(table.Region, LobbyPhase.Connecting);
        if (_phase != LobbyPhase.Connecting) yield break;
        _phase = LobbyPhase.ReturningToTable;
        // A join names the seat the player holds there, so the room gives that seat back, even once the game has started.
        if (!Net.IsReady || !Net.JoinRoom(table.RoomName))
        {
            _phase = LobbyPhase.Idle;
            yield break;
        }
        yield return LobbyWait.ForService(() => _phase != LobbyPhase.ReturningToTable);
        if (_phase == LobbyPhase.ReturningToTable) GiveUp();
    }

    // ---- opening a table

    public void OnCreateNewTableButtonClicked()
    {
        if (!OnLoginPanel) return;
        StopRoutine(_loginRoutine);
        _loginRoutine = StartRoutine(ConnectAndCreateNewTable());
    }

    IEnumerator ConnectAndCreateNewTable()
    {
        yield return ConnectPlease("", LobbyPhase.CreatingTable);
        if (_phase != LobbyPhase.CreatingTable) yield break;
        if (!Net.IsReady)
        {
            _phase = LobbyPhase.Idle;
            yield break;
        }
        var region = CleanRegion(Net.Region);
        // The codes have digits only for the listed regions; a table elsewhere could not be joined by its code.
        if (!RegionTable.Tokens.Contains(region))
        {
            ShowError($"No game codes for region {region}");
            _phase = LobbyPhase.Idle;
            yield break;
        }
        var client = Net.Client!;
        var component = 0;
        for (var attempt = 1; ; attempt++)
        {
            var range = _nameEncoder.GetComponentRange(component, region);
            var value = (int)Math.Floor(Device.Random.NextDouble() * range);
            if (value == range) value--;
            if (Net.CreateRoom(_nameEncoder.Encode(region, component, value), Globals.TableRoomOptions))
            {
                yield return LobbyWait.ForService(() => _phase != LobbyPhase.CreatingTable || client.State != ClientState.Joining);
                // Joined (in the room now) or the connection lost (shown already).
                if (_phase != LobbyPhase.CreatingTable) yield break;
                if (client.State == ClientState.Joining)
                {
                    GiveUp();
                    yield break;
                }
            }
            if (!Net.IsReady)
            {
                _phase = LobbyPhase.Idle;
                yield break;
            }
            if (attempt >= MAX_CREATE_ATTEMPTS)
            {
                ShowRoomFailedError(_lastRoomFailedCode, _lastRoomFailedMessage);
                _phase = LobbyPhase.Idle;
                yield break;
            }
            if (component < _nameEncoder.GetNumComponents(region) - 1) component++;
        }
    }

    void OnCreateRoomFailed(RoomErrorCode returnCode, string message)
    {
        if (_phase != LobbyPhase.CreatingTable) return;
        _lastRoomFailedCode = (short)returnCode;
        _lastRoomFailedMessage = message;
    }

    // ---- in the room

    void OnJoinedRoom()
    {
        if (_phase is not (LobbyPhase.Joining or LobbyPhase.Rejoining or LobbyPhase.CreatingTable or LobbyPhase.ReturningToTable)) return;
        _phase = LobbyPhase.InRoom;
        // Back at a table whose game is under way: the table scene is on its way, and the room panel has nothing to do.
        if (Net.JoinedIntoScene) return;
        Net.Nickname = Globals.PlayerNameToSet(View.PlayerNameInput.Text);
        ResetError();
        SetActivePanel(LobbyView.INSIDE_ROOM_PANEL);
        View.RoomLocationText.Text = ROOM_LOCATION_PREFIX + (Net.RoomName ?? "NULL");
        ClearRows();
        playerListEntries = new Dictionary<int, PlayerListEntry>();
        foreach (var player in Net.Players)
            if (player.IsActive)
                AddRow(player);
        UpdateStartButton();
        Net.SetLocalPlayerProperties(new Dictionary<string, object?> { [MahjongGame.PLAYER_LOADED_LEVEL] = false });
        // The master's settings reach every player, and the server keeps them for those who join later.
        if (Net.IsMaster) Settings.One?.PropagateGameSettings();
    }

    void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (!InRoomPanel || playerListEntries == null || playerListEntries.ContainsKey(player.Actor)) return;
        AddRow(player);
        UpdateStartButton();
    }

    void OnPlayerLeftRoom(RoomPlayer player)
    {
        if (!InRoomPanel) return;
        if (playerListEntries != null && playerListEntries.Remove(player.Actor, out var row))
        {
            row.Destroy();
            _rowsToBegin.Remove(row);
            LayOutRows();
        }
        UpdateStartButton();
    }

    void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        if (InRoomPanel) UpdateStartButton();
    }

    void OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, object?> changes)
    {
        if (!InRoomPanel) return;
        playerListEntries ??= new Dictionary<int, PlayerListEntry>();
        foreach (var row in playerListEntries.Values)
            row.UpdatePlayer(player);
        UpdateStartButton();
    }

    void AddRow(RoomPlayer player)
    {
        var row = View.PlayerList.Add(new PlayerListEntry());
        row.Initialize(player);
        playerListEntries![player.Actor] = row;
        _rowsToBegin.Add(row);
        LayOutRows();
    }

    /// <summary>Rows take their first frame after the one that made them, as new objects do.</summary>
    void BeginNewRows()
    {
        if (_rowsToBegin.Count == 0 || Net.Client is not { } client) return;
        foreach (var row in _rowsToBegin.ToArray())
            row.Begin(client);
        _rowsToBegin.Clear();
    }

    void LayOutRows()
    {
        if (playerListEntries == null) return;
        var index = 0;
        foreach (var (_, row) in playerListEntries.OrderBy(e => e.Key))
        {
            row.AnchorMin = new System.Numerics.Vector2(0, 1);
            row.AnchorMax = new System.Numerics.Vector2(1, 1);
            row.Pivot = new System.Numerics.Vector2(0.5f, 1);
            row.SizeDelta = new System.Numerics.Vector2(0, LobbyStyle.ROW_HEIGHT - 8);
            row.AnchoredPosition = new System.Numerics.Vector2(0, -index * LobbyStyle.ROW_HEIGHT);
            index++;
        }
    }

    void ClearRows()
    {
        if (playerListEntries != null)
            foreach (var row in playerListEntries.Values)
                row.Destroy();
        _rowsToBegin.Clear();
        playerListEntries = null;
    }

    /// <summary>
    /// The Start button shows on the master only, once every player has said it is ready; the others
    /// read whom the table waits for in its place.
    /// </summary>
    void UpdateStartButton()
    {
        View.StartGameButton.SetActive(_phase == LobbyPhase.InRoom && CheckPlayersReady());
        var master = Net.IsMaster ? null : Net.MasterPlayer;
        View.WaitingForMasterText.Text = master == null ? "" : string.Format(WAITING_FOR_MASTER, Globals.GetPlayerName(master));
        View.WaitingForMasterText.SetActive(master != null);
    }

    bool CheckPlayersReady()
    {
        if (!Net.IsMaster) return false;
        foreach (var player in Net.Players)
        {
            if (!player.IsActive) continue;
            if (!player.Properties.TryGetValue(MahjongGame.PLAYER_READY, out var ready) || ready is not true) return false;
        }
        return true;
    }

    // ---- starting, leaving

    public void OnStartGameButtonClicked()
    {
        if (_phase != LobbyPhase.InRoom) return;
        _phase = LobbyPhase.StartingGame;
        UpdateStartButton();
        StartRoutine(LoadGame(whenNoAnswer: GiveUp));
    }

    /// <summary>
    /// Closes the room to newcomers, tells every device to get ready, and loads the table everywhere.
    /// The get-ready message goes out once the service has closed the room: every join it took before
    /// has reached this device by then, so the players it names are all who will sit at the table.
    /// </summary>
    public static IEnumerator LoadGame(Action whenNoAnswer)
    {
        var net = Net;
        net.SetRoomFlags(isOpen: false, isVisible: false);
        if (net.InRoom)
        {
            yield return LobbyWait.ForService(() => !net.IsRoomOpen || !net.InRoom);
            if (!net.InRoom) yield break;
            if (net.IsRoomOpen)
            {
                whenNoAnswer();
                yield break;
            }
        }
        GameStart.One?.GetReadyToLoadGame();
        net.LoadLevel(GameStartScene);
    }

    /// <summary>The table scene every device of the room loads when the game starts.</summary>
    public const string GameStartScene = "Mahjong-GameScene";

    public void OnLeaveGameButtonClicked()
    {
        if (_phase != LobbyPhase.InRoom || !Net.LeaveRoom(becomeInactive: true)) return;
        _phase = LobbyPhase.LeavingRoom;
        UpdateStartButton();
        StartRoutine(AwaitLeaving());
    }

    IEnumerator AwaitLeaving()
    {
        yield return LobbyWait.ForService(() => _phase != LobbyPhase.LeavingRoom);
        if (_phase == LobbyPhase.LeavingRoom) GiveUp();
    }

    void OnLeftRoom()
    {
        if (!InRoomPanel) return;
        View.RoomToJoinInput.Text = "";
        LeaveRoomPanel();
        _phase = LobbyPhase.Idle;
    }

    void LeaveRoomPanel()
    {
        SetActivePanel(LobbyView.LOGIN_PANEL);
        ClearRows();
        View.StartGameButton.SetActive(false);
        View.WaitingForMasterText.SetActive(false);
    }
}
