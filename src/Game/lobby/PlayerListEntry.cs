using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game;
using MahjongTable.Game.Persistence;
using MahjongTable.Rooms.Client;

namespace com.kestrom.vantrelle;

/// <summary>
/// One row of the room panel's player list: the player's name, app version in a colour that compares
/// it with this app's, advice to upgrade for an older friend, and a mark once the player is ready. A
/// version like this app's is worth nothing to the players, so it shows only with the connection details.
/// </summary>
public sealed class PlayerListEntry : UiPanel
{
    public const string SAME_VERSION_COLOUR = "00ff00";
    public const string OLDER_VERSION_COLOUR = "ff4c00";
    public const string NEWER_VERSION_COLOUR = "00ffff";

    public PlayerListEntry() : base("PlayerListEntry")
    {
        Colour = LobbyStyle.RowColour;
        CornerRadius = 14;
        PlayerColorImage = Add(new UiImage("PlayerColorImage") { Tint = LobbyStyle.Gold, CornerRadius = 3 });
        PlayerColorImage.AnchorMin = new Vector2(0, 0.2f);
        PlayerColorImage.AnchorMax = new Vector2(0, 0.8f);
        PlayerColorImage.Pivot = new Vector2(0, 0.5f);
        PlayerColorImage.AnchoredPosition = new Vector2(14, 0);
        PlayerColorImage.SizeDelta = new Vector2(8, 0);

        PlayerNameText = Add(new UiLabel("PlayerNameText") { FontSize = 36, Bold = true, Colour = LobbyStyle.Text, WordWrap = false });
        PlayerNameText.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(250, 60));
        PlayerAdviceText = Add(new UiLabel("PlayerAdviceText") { FontSize = 18, Colour = LobbyStyle.Error, LineSpacing = 0.95f });
        PlayerAdviceText.Place(new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(160, 60));
        PlayerAdviceText.SetActive(false);
        PlayerVersionText = Add(new UiLabel("PlayerVersionText") { FontSize = 30, Horizontal = HorizontalAlignment.Right, WordWrap = false });
        PlayerVersionText.Place(new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(110, 60));
        PlayerReadyImage = Add(new UiImage("PlayerReadyImage") { Tint = LobbyStyle.Ready, CornerRadius = 12 });
        PlayerReadyImage.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(24, 24));
        PlayerReadyImage.SetActive(false);
    }

    public UiLabel PlayerNameText { get; }
    public UiLabel PlayerVersionText { get; }
    public UiLabel PlayerAdviceText { get; }
    public UiImage PlayerColorImage { get; }
    public UiImage PlayerReadyImage { get; }

    /// <summary>The actor number of the player the row shows.</summary>
    public int ownerId { get; private set; }

    public bool isPlayerReady { get; } = true;

    public void Initialize(RoomPlayer player)
    {
        Globals.LastSeenPlaying = false;
        ownerId = player.Actor;
        UpdatePlayer(player);
    }

    /// <summary>The row's first frame: it shows itself ready and, for the local player, says so to the room.</summary>
    public void Begin(RoomClient client)
    {
        PlayerReadyImage.SetActive(true);
        if (ownerId != client.LocalActor) return;
        client.SetLocalProperties(new Dictionary<string, object?>
        {
            [MahjongGame.PLAYER_READY] = isPlayerReady,
            [MahjongGame.PLAYER_LIVES] = MahjongGame.PLAYER_MAX_LIVES,
        });
        client.SetLocalProperties(new Dictionary<string, object?> { [MahjongGame.PLAYER_SCORE] = 0 });
    }

    /// <summary>Shows the player's name and version; only the row of that player changes.</summary>
    public void UpdatePlayer(RoomPlayer player)
    {
        if (player.Actor != ownerId) return;
        Globals.ParsePlayerName(player.Nickname, out var name, out var version);
        PlayerNameText.Text = name;
        PlayerVersionText.Text = VersionMarkup(version, Globals.LocalVersion);
        PlayerVersionText.SetActive(version != Globals.LocalVersion || Settings.ConnectionDetails);
        var older = version < Globals.LocalVersion;
        PlayerAdviceText.Text = older ? "ask your friend\nto upgrade to " + AppVersion.TEXT : "";
        PlayerAdviceText.SetActive(older);
    }

    /// <summary>The version text coloured green when equal to the local one, orange when lower, cyan when higher.</summary>
    public static string VersionMarkup(int version, int localVersion)
    {
        var colour = version == localVersion ? SAME_VERSION_COLOUR : version < localVersion ? OLDER_VERSION_COLOUR : NEWER_VERSION_COLOUR;
        return "<color=#" + colour + ">" + Globals.VersionText(version) + "</color>";
    }
}
