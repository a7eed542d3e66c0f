using System.Collections;
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Game.Ui;

/// <summary>
/// The table screen's two menus and its status lines, one per game scene. A click on an item runs its
/// action and closes both menus; any other click closes an open menu, and while one is open the table
/// takes no press. The settings, help and reload items are usable once something opens them. What would
/// undo the table for everybody (a new game, a deal over a hand in play) or leave it asks once first.
/// </summary>
public sealed class ButtonHandler : Behaviour
{
    const float AFTER_LOBBY_LOAD_SECONDS = 0.01f;

    TableMenuView _view = null!;
    InfoHandler _infoHandler = null!;
    MenuHandler _gameMenuHandler = null!;
    MenuHandler _handMenuHandler = null!;
    ConfirmDialog _confirm = null!;
    Action? _openHelp;
    Action? _openSettings;
    Action? _reload;

    public static ButtonHandler? one => Device.Current.Single<ButtonHandlerSingle>().Handler;

    /// <summary>Either menu or a question is open: the table and the call strips leave presses alone.</summary>
    public static bool IsMenuOpen => one is { } handler &&
                                     (handler._gameMenuHandler.IsOpen || handler._handMenuHandler.IsOpen || handler._confirm.IsOpen);

    /// <summary>The question a destructive action asks first.</summary>
    public ConfirmDialog Confirmation => _confirm;

    /// <summary>Asks the question on the table screen and acts on Yes; outside the game scene, acts at once.</summary>
    public static void Confirm(string question, Action onYes)
    {
        if (one is { } handler) handler._confirm.Ask(question, onYes);
        else onYes();
    }

    /// <summary>Deals, asking first when a hand is in play, since the deal then changes what the players hold.</summary>
    public static void DealAsking(GameController table)
    {
        if (table.AreAllTilesInWall) table.autoDealTiles();
        else Confirm(ConfirmDialog.DEAL_QUESTION, table.autoDealTiles);
    }

    /// <summary>The status lines, or none outside the game scene.</summary>
    public static InfoHandler? Info => one?._infoHandler;

    public TableMenuView View => _view;

    /// <summary>Opens the help book; the help item is disabled until it is set.</summary>
    public Action? OpenHelp
    {
        get => _openHelp;
        set
        {
            _openHelp = value;
            _view.HelpBtn.Interactable = value != null;
        }
    }

    /// <summary>Opens the settings dialog; the settings item is disabled until it is set.</summary>
    public Action? OpenSettings
    {
        get => _openSettings;
        set
        {
            _openSettings = value;
            _view.SettingsBtn.Interactable = value != null;
        }
    }

    /// <summary>Rebuilds the table from the saved snapshot; the reload item is disabled until it is set.</summary>
    public Action? Reload
    {
        get => _reload;
        set
        {
            _reload = value;
            _view.ReloadBtn.Interactable = value != null;
        }
    }

    /// <summary>Builds the menus on their own canvas and installs the handler for the current device's scene.</summary>
    public static ButtonHandler Build()
    {
        var holder = new GameObject("TableMenus");
        var canvas = holder.AddBehaviour<UiCanvas>();
        canvas.ReferenceHeight = Globals.CANVAS_HEIGHT;
        // Above the table's other interface, so an open menu's items take presses first.
        canvas.SortOrder = 10;
        var handler = holder.AddBehaviour<ButtonHandler>();
        handler.Wire(new TableMenuView(canvas), canvas.Root);
        Device.Current.Single<ButtonHandlerSingle>().Handler = handler;
        return handler;
    }

    void Wire(TableMenuView view, UiElement root)
    {
        _view = view;
        _infoHandler = new InfoHandler(view.PlayerInfo1, view.PlayerInfo2, view.PlayerInfo3, Device.Screen, () => TableNetwork.Current,
            () => Settings.ConnectionDetails);
        _gameMenuHandler = new MenuHandler(view.GameMenuBtn, view.GameMenuCard, view.GameMenuItems);
        _handMenuHandler = new MenuHandler(view.HandMenuBtn, view.HandMenuCard, view.HandMenuItems);
        // Last on the canvas, so it lies over the menus and takes every press while it is open.
        _confirm = new ConfirmDialog(root);
        view.GameMenuBtn.Clicked += () => OnClickMenu(view.GameMenuBtn);
        view.HandMenuBtn.Clicked += () => OnClickMenu(view.HandMenuBtn);
        foreach (var item in view.GameMenuItems.Concat(view.HandMenuItems))
            item.Clicked += () => OnClickBtn(item);
        OpenHelp = null;
        OpenSettings = null;
        Reload = null;
        UpdateStandUp();
    }

    protected override void OnDestroy()
    {
        var single = Device.Single<ButtonHandlerSingle>();
        if (single.Handler == this) single.Handler = null;
    }

    protected override void Update()
    {
        _infoHandler.Update(Device.Clock.DeltaTime);
        if (!UiCanvas.IsTyping(Device)) _confirm.HandleKeys(Device.Input);
    }

    // After every Update, so the canvas has run this frame's clicks: the click that opened a menu is known.
    protected override void LateUpdate()
    {
        var input = Device.Input;
        var released = input.GetMouseButtonUp(MouseButton.LEFT) || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Ended);
        _gameMenuHandler.AfterClicks(released);
        _handMenuHandler.AfterClicks(released);
    }

    /// <summary>The stand-up item is usable only while the local hand is revealed or face down.</summary>
    public static void UpdateButtons() => one?.UpdateStandUp();

    void UpdateStandUp()
    {
        var table = GameController.OneOrNull;
        _view.StandUpBtn.Interactable = table != null && (table.IsLocalHandRevealed || table.IsLocalHandFaceDown);
    }

    public void OnClickMenu(UiButton menuButton)
    {
        if (menuButton == _view.GameMenuBtn)
        {
            _handMenuHandler.Close();
            _gameMenuHandler.Click();
        }
        else if (menuButton == _view.HandMenuBtn)
        {
            _gameMenuHandler.Close();
            _handMenuHandler.Click();
        }
    }

    public void OnClickBtn(UiButton buttonObject)
    {
        if (buttonObject == _view.ExitGameBtn) _confirm.Ask(ConfirmDialog.EXIT_QUESTION, ExitGame);
        else if (GameController.OneOrNull is { } table) RunTableItem(buttonObject, table);
        _gameMenuHandler.Close();
        _handMenuHandler.Close();
    }

    void RunTableItem(UiButton buttonObject, GameController table)
    {
        if (buttonObject == _view.SortHandBtn) TileController.SortHand();
        else if (buttonObject == _view.WinBtn)
        {
            if (!table.IsLocalHandRevealed) table.RevealHand(true);
        }
        else if (buttonObject == _view.TurnDownBtn)
        {
            if (!table.IsLocalHandFaceDown) table.TurnHand(true);
        }
        else if (buttonObject == _view.StandUpBtn)
        {
            if (table.IsLocalHandRevealed) table.RevealHand(false);
            else if (table.IsLocalHandFaceDown) table.TurnHand(false);
        }
        else if (buttonObject == _view.NewGameBtn) _confirm.Ask(ConfirmDialog.NEW_GAME_QUESTION, table.newGame);
        else if (buttonObject == _view.DealTilesBtn) DealAsking(table);
        else if (buttonObject == _view.ReloadBtn) _reload?.Invoke();
        else if (buttonObject == _view.HelpBtn) _openHelp?.Invoke();
        else if (buttonObject == _view.SettingsBtn) _openSettings?.Invoke();
    }

    /// <summary>
    /// Leaves the table: no more reconnecting, the saved table kept in the device store, the snapshot let
    /// go here only. Every tile, die and marker stays where it lies for the others, and the seat keeps its
    /// hand for the player's return; online, the lobby comes once the service has let go of this player.
    /// </summary>
    void ExitGame()
    {
        if (ReconnectHandler.One is { } reconnect) reconnect.IsEnabled = false;
        ReloadManager.One.SaveSnapshot();
        ReloadManager.One.LeaveTable();
        var net = TableNetwork.Current;
        // A reconnection under way is connecting: it is ended too, or it would carry the player back to the table.
        if (net.Client is { State: not ClientState.Disconnected }) StartRoutine(Disconnect(net));
        else Device.Scenes.Load(LobbyScene.NAME);
    }

    IEnumerator Disconnect(TableNetwork net)
    {
        // A rejoin under way is let finish: the room gives the seat a new key with it, and a player cut off
        // before hearing it could not come back to the seat with the old one.
        var answerBy = Device.Clock.RealTimeSinceStartup + LobbyWait.SERVICE_ANSWER_SECONDS;
        while (net.Client is { State: ClientState.Joining } && Device.Clock.RealTimeSinceStartup < answerBy)
            yield return Wait.Frame;
        Device.Log.Info("leaving the table: disconnecting");
        net.Disconnect();
        while (net.Client is { State: not ClientState.Disconnected })
            yield return Wait.Frame;
        Device.Log.Info("disconnected; back to the lobby");
        Device.Scenes.Load(LobbyScene.NAME);
        yield return Wait.Seconds(AFTER_LOBBY_LOAD_SECONDS);
    }
}

/// <summary>The game scene's button handler, one per device.</summary>
public sealed class ButtonHandlerSingle
{
    public ButtonHandler? Handler;
}
