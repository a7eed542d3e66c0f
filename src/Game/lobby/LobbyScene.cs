/*
 * Builds the lobby out of parts that know little of each other. Register files Build under the
 * scene's name, and Build then makes the canvas and its LobbyView first, because the behaviours
 * added afterwards are handed elements of that view. The help and settings dialogs are made apart
 * from the view and given to the main panel by name.
 */
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Network;
using MahjongTable.Game.Ui;

namespace com.kestrom.vantrelle;

/// <summary>The lobby scene, the app's first: its canvas and interface, the flow, the status line, the splash and the quick start.</summary>
public static class LobbyScene
{
    public const string NAME = "Mahjong-LobbyScene";

    /// <summary>Narrow screens (a phone held upright) shrink the lobby so that this much fits across.</summary>
    const float MINIMUM_WIDTH = 640;

    public static void Register(Device device) => device.Scenes.Register(NAME, Build);

    static void Build()
    {
        var canvas = new GameObject("LobbyCanvas").AddBehaviour<UiCanvas>();
        canvas.ReferenceHeight = Globals.LOGIN_CANVAS_HEIGHT;
        // The widest elements LobbyView places are 620 units, so a width of 640 still holds them.
        canvas.MinimumWidth = MINIMUM_WIDTH;
        var view = new LobbyView(canvas);

        var lobby = new GameObject("Lobby");
        var main = lobby.AddBehaviour<LobbyMainPanel>();
        main.Initialize(view);
        var status = lobby.AddBehaviour<LobbyTopPanel>();
        status.ConnectionStatusText = view.ConnectionStatusText;
        status.ConnectionStatusInsideText = view.ConnectionStatusInsideText;
        // A function rather than a client, since the status line calls it at every refresh and so
        // follows whichever client is current, or none.
        status.Client = () => TableNetwork.Current.Client;
        // Only the main panel is held back by the splash; the background hangs directly from the
        // canvas root and stays visible.
        lobby.AddBehaviour<SplashScreen>().MainPanel = view.MainPanel;
        lobby.AddBehaviour<LobbyLoginPanel>();
        var help = HelpKeeper.CreateInLobby(canvas.Root, view.MainPanel);
        main.AddPanel(LobbyMainPanel.HelpDialogName, help.HelpGUIPanel!);

        var settings = SettingsHost.Create(isInGame: false);
        var keeper = settings.GameObject.AddBehaviour<SettingsKeeper>();
        keeper.IsInitial = true;
        keeper.SettingsGUIPanel = settings.Dialog!.Root;
        keeper.Initialize();
        main.AddPanel(LobbyMainPanel.SettingsDialogName, settings.Dialog.Root);
        view.SettingsButton.Clicked += SettingsKeeper.OpenSettingsDialog;
        view.RoomSettingsButton.Clicked += SettingsKeeper.OpenSettingsDialog;

        var gameStart = new GameObject("GameStart").AddBehaviour<GameStart>();
        TableNetwork.Current.RegisterSceneObject(gameStart, GameStart.VIEW_ID);
    }
}
