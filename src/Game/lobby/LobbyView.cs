using System.Numerics;
using MahjongTable.Engine;

namespace com.kestrom.vantrelle;

/// <summary>
/// The lobby's interface: a felt-green screen with the title, the login panel (name, game code, new
/// table, the way back to the last table), the room panel (the code to tell, the players, Start and Leave), the error line and the
/// status line. Everything is centred, so it fits a wide window and a tall phone alike.
/// </summary>
public sealed class LobbyView
{
    public const string LOGIN_PANEL = "LoginPanel";
    public const string INSIDE_ROOM_PANEL = "InsideRoomPanel";
    const float ROOM_PADDING = 30;
    const float ROOM_GAP = 22;
    const float ROOM_CONTENT_WIDTH = 540;

    public LobbyView(UiCanvas canvas)
    {
        var root = canvas.Root;
        var background = root.Add(new UiPanel("Background") { Colour = LobbyStyle.Background });
        background.Stretch();

        MainPanel = root.Add(new UiElement("MainPanel"));
        MainPanel.Stretch();

        var title = MainPanel.Add(new UiLabel("Title")
        {
            Text = "Mahjong Table", FontSize = 72, Bold = true, Colour = LobbyStyle.Gold, Horizontal = HorizontalAlignment.Centre, WordWrap = false,
        });
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(620, 110));
        var subtitle = MainPanel.Add(new UiLabel("Subtitle")
        {
            Text = "a table for you and three friends", FontSize = 32, Colour = LobbyStyle.MutedText, Horizontal = HorizontalAlignment.Centre,
        });
        subtitle.Place(new Vector2(0.5f, 1), new Vector2(0, -148), new Vector2(620, 50));

        LoginPanel = MainPanel.Add(new UiElement(LOGIN_PANEL));
        LoginPanel.Stretch();
        PlayerNameInput = LoginPanel.Add(LobbyStyle.Field(new UiTextField("PlayerNameInput"), "Your name"));
        PlayerNameInput.CharacterLimit = 24;
        PlayerNameInput.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(LobbyStyle.CONTROL_WIDTH, LobbyStyle.FIELD_HEIGHT));
        RoomToJoinInput = LoginPanel.Add(LobbyStyle.Field(new UiTextField("RoomToJoinInput"), "Friend's game code"));
        RoomToJoinInput.ContentType = UiContentType.Digits;
        RoomToJoinInput.CharacterLimit = 9;
        RoomToJoinInput.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(LobbyStyle.CONTROL_WIDTH, LobbyStyle.FIELD_HEIGHT));
        OrText = LoginPanel.Add(new UiLabel("OrText")
        {
            Text = "or", FontSize = 34, Colour = LobbyStyle.MutedText, Horizontal = HorizontalAlignment.Centre,
        });
        OrText.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(LobbyStyle.CONTROL_WIDTH, 50));
        CreateGameButton = LoginPanel.Add(new UiButton("CreateGameButton", "Open a new table"));
        CreateGameButton.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(LobbyStyle.CONTROL_WIDTH, LobbyStyle.BUTTON_HEIGHT));
        SettingsButton = LoginPanel.Add(LobbyStyle.Secondary(new UiButton("SettingsButton", "Settings")));
        SettingsButton.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -135), new Vector2(280, 70));
        SettingsButton.Label.FontSize = 30;
        BackToTableButton = LoginPanel.Add(new UiButton("BackToTableButton"));
        BackToTableButton.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -255), new Vector2(LobbyStyle.CONTROL_WIDTH, LobbyStyle.BUTTON_HEIGHT));
        BackToTableButton.SetActive(false);

        InsideRoomPanel = MainPanel.Add(new UiPanel(INSIDE_ROOM_PANEL)
        {
            Colour = LobbyStyle.Card, CornerRadius = 24, BorderWidth = 2, BorderColour = LobbyStyle.CardBorder,
        });
        // The room panel stacks its parts from the top: the code to tell, a full table's rows, then the
        // Start button (or, for the others, whom the table waits for) and Leave below the last row.
        var top = -ROOM_PADDING;
        RoomLocationText = InsideRoomPanel.Add(new UiLabel("RoomLocationText")
        {
            FontSize = 40, Colour = LobbyStyle.Text, Horizontal = HorizontalAlignment.Centre, LineSpacing = 1.1f,
        });
        RoomLocationText.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(ROOM_CONTENT_WIDTH, 120));
        top -= 120 + ROOM_GAP;
        PlayerList = InsideRoomPanel.Add(new UiElement("PlayerList"));
        PlayerList.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(ROOM_CONTENT_WIDTH, LobbyMainPanel.MAX_PLAYERS * LobbyStyle.ROW_HEIGHT));
        top -= LobbyMainPanel.MAX_PLAYERS * LobbyStyle.ROW_HEIGHT + ROOM_GAP;
        StartGameButton = InsideRoomPanel.Add(new UiButton("StartGameButton", "Start"));
        StartGameButton.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(420, LobbyStyle.BUTTON_HEIGHT));
        WaitingForMasterText = InsideRoomPanel.Add(new UiLabel("WaitingForMasterText")
        {
            FontSize = 32, Colour = LobbyStyle.MutedText, Horizontal = HorizontalAlignment.Centre,
        });
        WaitingForMasterText.Place(new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(ROOM_CONTENT_WIDTH, LobbyStyle.BUTTON_HEIGHT));
        WaitingForMasterText.SetActive(false);
        top -= LobbyStyle.BUTTON_HEIGHT + ROOM_GAP;
        LeaveGameButton = InsideRoomPanel.Add(LobbyStyle.Secondary(new UiButton("LeaveGameButton", "Leave")));
        LeaveGameButton.Place(new Vector2(0.5f, 1), new Vector2(-130, top), new Vector2(240, 64));
        LeaveGameButton.Label.FontSize = 30;
        RoomSettingsButton = InsideRoomPanel.Add(LobbyStyle.Secondary(new UiButton("RoomSettingsButton", "Settings")));
        RoomSettingsButton.Place(new Vector2(0.5f, 1), new Vector2(130, top), new Vector2(240, 64));
        RoomSettingsButton.Label.FontSize = 30;
        top -= 64 + ROOM_PADDING;
        InsideRoomPanel.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(580, -top));

        TableFailedText = MainPanel.Add(new UiLabel("TableFailedText")
        {
            FontSize = 32, Colour = LobbyStyle.Error, Horizontal = HorizontalAlignment.Centre, Bold = true,
        });
        TableFailedText.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(600, 90));
        TableFailedText.SetActive(false);

        ConnectionStatusText = LoginPanel.Add(new UiLabel("ConnectionStatusText")
        {
            FontSize = 22, Colour = LobbyStyle.MutedText, Horizontal = HorizontalAlignment.Centre, WordWrap = false,
        });
        ConnectionStatusText.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(620, 36));
        ConnectionStatusInsideText = InsideRoomPanel.Add(new UiLabel("ConnectionStatusInsideText")
        {
            FontSize = 20, Colour = LobbyStyle.MutedText, Horizontal = HorizontalAlignment.Centre, WordWrap = false,
        });
        ConnectionStatusInsideText.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(560, 30));
    }

    /// <summary>Everything but the background; hidden until the splash delay is over.</summary>
    public UiElement MainPanel { get; }

    public UiElement LoginPanel { get; }
    public UiTextField PlayerNameInput { get; }
    public UiTextField RoomToJoinInput { get; }
    public UiLabel OrText { get; }
    public UiButton CreateGameButton { get; }
    public UiButton SettingsButton { get; }

    /// <summary>"Back to table NN": one press takes the player back to the seat at the last table.</summary>
    public UiButton BackToTableButton { get; }
    public UiPanel InsideRoomPanel { get; }
    public UiLabel RoomLocationText { get; }

    /// <summary>The parent of the player rows, which stack downwards from its top.</summary>
    public UiElement PlayerList { get; }

    public UiButton StartGameButton { get; }

    /// <summary>"Waiting for NAME to start", shown to everyone but the master in the Start button's place.</summary>
    public UiLabel WaitingForMasterText { get; }

    public UiButton LeaveGameButton { get; }

    /// <summary>The settings dialog from the room panel: any player may change the game settings while waiting.</summary>
    public UiButton RoomSettingsButton { get; }
    public UiLabel TableFailedText { get; }
    public UiLabel ConnectionStatusText { get; }
    public UiLabel ConnectionStatusInsideText { get; }
}
