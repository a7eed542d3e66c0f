using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// Brings a player whose connection was lost back to the table. The device that lost it resets its
/// table and tries to reconnect and rejoin the room once a second for up to a minute; once back, it
/// names the next player after it (by actor number) as the restorer, whose device rebuilds the whole
/// table from its own current snapshot and sends it to everybody. Meanwhile the others see a banner
/// "Reconnecting" with the returning player's name by that player's seat.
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

    /// <summary>The banner's colours by wind index: East, South, West, North.</summary>
    static readonly Vector4[] _allColours =
    [
        new(1, 0.9215686f, 0.0156863f, 1), new(0.3f, 0.3f, 1, 1), new(0, 1, 0, 1), new(1, 0.3f, 0.3f, 1),
    ];

    /// <summary>Where the banner stands, as fractions of the screen, by the seat's place from the local seat.</summary>
    static readonly Vector2[] _bannerAnchors = [new(0.5f, 0.3f), new(0.7f, 0.5f), new(0.5f, 0.7f), new(0.3f, 0.5f)];

    readonly ReconnectBannerTime _bannerTime = new();
    bool _waitingToReconnect;
    float _reconnectTime;
    bool _isAlone;
    bool _isEnabled = true;
    float _bannerFontSize;
    /// <summary>The player whose restore this device shows, and who restores it; 0 for none.</summary>
    int _returningActor;
    int _restorerActor;
    /// <summary>On the returning device: the restorer it asked, whose end message it awaits; 0 for none.</summary>
    int _askedRestorer;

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
            if (value || !_waitingToReconnect) return;
            ClearReconnectMessage();
            _waitingToReconnect = false;
        }
    }

    public bool IsWaitingToReconnect => _waitingToReconnect;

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
    }

    protected override void OnDestroy()
    {
        Net.Disconnected -= OnDisconnected;
        Net.Joined -= OnJoinedRoom;
        var single = Device.Single<ReconnectHandlerSingle>();
        if (single.Handler == this) single.Handler = null;
    }

    protected override void Start()
    {
        _waitingToReconnect = false;
        IsEnabled = true;
        _isAlone = Net.Players.Count(p => p.Actor != Net.LocalActor) == 0;
        _bannerTime.Clear();
        if (PlayerReconnectBanner != null)
        {
            _bannerFontSize = PlayerReconnectBanner.FontSize;
            PlayerReconnectBanner.Text = "";
        }
        // An app started again comes back to its seat through the lobby: its table is rebuilt as after a lost connection.
        if (Net.JoinedIntoScene && !_isAlone) AskForRestore();
    }

    protected override void Update()
    {
        var delta = Device.Clock.DeltaTime;
        if (_waitingToReconnect) _reconnectTime += delta;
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
        if (!IsEnabled || _waitingToReconnect || !IsLoss(cause)) return;
        if (_isAlone)
        {
            ShowReconnectMessage(CannotReconnectMessage);
            return;
        }
        TryToReconnect();
    }

    /// <summary>Lets go of the table here, as for a reload, and starts trying to come back.</summary>
    public void TryToReconnect()
    {
        if (GameController.OneOrNull is { } table)
        {
            table.ResetOnReloadPrettyPlease();
            table.ResetTileTrackingPlease();
        }
        StartRoutine(Reconnect());
    }

    IEnumerator Reconnect()
    {
        _waitingToReconnect = true;
        _reconnectTime = 0;
        while (_waitingToReconnect)
        {
            if (!IsEnabled)
            {
                ClearReconnectMessage();
                _waitingToReconnect = false;
                yield break;
            }
            if (_reconnectTime > MAX_RECONNECT_SECONDS)
            {
                ShowReconnectMessage(CannotReconnectMessage);
                _waitingToReconnect = false;
                yield break;
            }
            ShowReconnectMessage(TRYING_MESSAGE);
            // A request still under way from the last round is left to finish.
            if (Net.Client?.State == ClientState.Disconnected && !Net.ReconnectAndRejoin())
            {
                ShowReconnectMessage(CannotReconnectMessage);
                _waitingToReconnect = false;
                yield break;
            }
            yield return Wait.Seconds(RETRY_SECONDS);
        }
    }

    void OnJoinedRoom()
    {
        if (!_waitingToReconnect) return;
        _waitingToReconnect = false;
        if (!IsEnabled)
        {
            ClearReconnectMessage();
            return;
        }
        ShowReconnectMessage(SUCCESS_MESSAGE);
        AskForRestore();
    }

    void AskForRestore()
    {
        var restorer = ChooseRestorer(Net.LocalActor, Net.Players.Where(p => p.IsActive).Select(p => p.Actor));
        if (restorer <= 0) return;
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
    /// the room; a second request while one is shown, or one this device cannot answer because it is
    /// reconnecting itself, is refused.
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
        if (_waitingToReconnect || _returningActor != 0)
        {
            Refuse($"from actor {sender}: a reconnection is already under way here");
            return;
        }
        _returningActor = sender;
        _restorerActor = restorerID;
        ShowReconnectBanner(playerName);
        _bannerTime.ShowAndHold();
        RestoreAsked?.Invoke(sender, restorerID);
        if (restorerID == Net.LocalActor) Restore();
    }

    void Refuse(string why) => Device.Log.Warning($"restore request {why}; the table stays as it is");

    /// <summary>Rebuilds every device's table from this device's current snapshot, then releases the banners.</summary>
    void Restore()
    {
        if (GameController.OneOrNull is not { } table) return;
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
            return;
        }
        if (_returningActor == 0 || sender != _restorerActor)
        {
            // The restorer's own device holds no banner, so its own end message needs no warning.
            if (sender != Net.LocalActor) Device.Log.Warning($"end of a restore from actor {sender}, who was not restoring; ignored");
            return;
        }
        _bannerTime.Release();
        _returningActor = 0;
        _restorerActor = 0;
        ButtonHandler.UpdateButtons();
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

    static void ShowReconnectMessage(string message)
    {
        if (ButtonHandler.Info is { } info) info.ReconnectMessage = message;
        Device.Current.Log.Info(message);
    }

    static void ClearReconnectMessage()
    {
        ButtonHandler.Info?.ClearReconnectMessage();
    }
}

/// <summary>The table scene's reconnection handler, one per device.</summary>
public sealed class ReconnectHandlerSingle
{
    public ReconnectHandler? Handler;
}
