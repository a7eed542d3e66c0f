using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game.Persistence;
using MahjongTable.Rooms.Client;

namespace com.kestrom.vantrelle;

/// <summary>
/// The status line: the app's version and platform, the connection's state and why it was lost. It is for
/// a player who asked for the connection details; a lost connection is told on the lobby's error line.
/// </summary>
public sealed class LobbyTopPanel : Behaviour
{
    public const string INITIAL_STATE_TEXT = "ReadyToConnect";
    const float REFRESH_SECONDS = 0.2f;

    public static LobbyTopPanel? One => Device.Current.Single<LobbyStatics>().TopPanel;

    public string connectionStatusMessage { get; private set; } = "";

    /// <summary>The name of the cause of the last lost connection.</summary>
    public string? DisconnectReason { get; set; }

    public UiLabel? ConnectionStatusText { get; set; }
    public UiLabel? ConnectionStatusInsideText { get; set; }

    /// <summary>The client whose state is shown.</summary>
    public Func<RoomClient?> Client { get; set; } = () => null;

    protected override void Start()
    {
        Device.Single<LobbyStatics>().TopPanel = this;
        connectionStatusMessage = string.Format("    {0} / {1} :   ", AppVersion.TEXT, Device.Screen.Platform);
        StartRoutine(Refresh());
    }

    protected override void OnDestroy()
    {
        var statics = Device.Single<LobbyStatics>();
        if (statics.TopPanel == this) statics.TopPanel = null;
    }

    IEnumerator Refresh()
    {
        while (true)
        {
            var line = StatusLine(Client(), DisconnectReason);
            var shown = Settings.ConnectionDetails;
            foreach (var label in new[] { ConnectionStatusText, ConnectionStatusInsideText })
            {
                if (label == null) continue;
                label.Text = connectionStatusMessage + line;
                label.SetActive(shown);
            }
            yield return Wait.Seconds(REFRESH_SECONDS);
        }
    }

    /// <summary>
    /// The state's name ("ReadyToConnect" before anything was tried) and, after a lost connection,
    /// " due to " and its cause.
    /// </summary>
    public static string StatusLine(RoomClient? client, string? disconnectReason)
    {
        var disconnected = client == null || client.State == ClientState.Disconnected;
        var neverTried = disconnected && (client == null || client.Region.Length == 0) && string.IsNullOrEmpty(disconnectReason);
        var state = neverTried || client == null ? INITIAL_STATE_TEXT : client.State.ToString();
        var reason = disconnected && !string.IsNullOrEmpty(disconnectReason) ? " due to " + disconnectReason : "";
        return state + reason;
    }
}
