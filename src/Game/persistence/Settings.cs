using System.Collections;
using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using static MahjongTable.Game.Persistence.ReloadManager;

namespace MahjongTable.Game.Persistence;

/// <summary>
/// The game settings and user preferences: the settings as chosen, their texts in the device store
/// ("SG", "SU"), the effective values the table uses, and the two table messages that carry a change.
/// A change of the game settings goes to everybody through the server, which keeps it for players who
/// join later, so every device holds the same chosen settings in the server's order; the table takes
/// them up only when it builds a wall. It lives on the settings dialog's networked object.
/// </summary>
public sealed partial class Settings : NetworkedBehaviour, ISettingsSnapshotPart
{
    /// <summary>The fixed id of the settings' networked object, the same on every device and in every scene.</summary>
    public const int VIEW_ID = 3;

    public const int INITIAL_SCORE_BY_DEFAULT = 100;
    public const string GAME_SETTINGS_KEY = "SG";
    public const string USER_PREFERENCES_KEY = "SU";

    /// <summary>The device's own preference for the connection and frame-rate lines, kept apart from "SU" so older apps read that text as before.</summary>
    public const string CONNECTION_DETAILS_KEY = "ConnectionDetails";

    /// <summary>Whether the player wants the lines on the connection, the version and the frame rate; off unless asked for.</summary>
    public static bool ConnectionDetails
    {
        get => Device.Current.Preferences.GetInt(CONNECTION_DETAILS_KEY) == 1;
        set => Device.Current.Preferences.SetInt(CONNECTION_DETAILS_KEY, value ? 1 : 0);
    }

    static SettingsState State => Device.Current.Single<SettingsState>();

    public static Settings? One => State.One;

    /// <summary>The game settings as chosen on this device.</summary>
    public static ChosenSettings Chosen => State.Chosen;

    public static string? _lastGameSettingsString => State._lastGameSettingsString;

    public static string? _signature => State._signature;

    /// <summary>True for the table's settings, false for the lobby's, which reads the device store on its first frame.</summary>
    public bool IsInGame { get; set; }

    /// <summary>The chosen game settings as one text; setting it reads a text, warning once about a bad one.</summary>
    public static string GameSettingsString
    {
        get => GameSettingsText.Write(Chosen);
        set
        {
            if (GameSettingsText.Read(value, Chosen) is { } problem)
                Device.Current.Log.Warning($"game settings \"{Printable(value)}\" read as the defaults: {problem}");
        }
    }

    static TableNetwork Net => TableNetwork.Current;

    protected override void Awake()
    {
        State.One = this;
        ReloadManager.One.Parts.Settings = this;
    }

    protected override void OnDestroy()
    {
        if (State.One == this) State.One = null;
        if (ReloadManager.One.Parts.Settings == this) ReloadManager.One.Parts.Settings = null;
    }

    protected override void Start()
    {
        if (!IsInGame) RestoreSettingsFromDevice();
    }

    // ---- effective values

    /// <summary>
    /// Makes the chosen settings the table's effective values and records them in the snapshot. The
    /// table calls it when it starts and when the tiles are destroyed for a new wall.
    /// </summary>
    public static void ApplyGameSettings()
    {
        Chosen.ApplyAsEffective();
        ReloadManager.One.Current.UpdateSettingsData();
    }

    /// <summary>
    /// Makes the settings a wall was built with the table's effective values, whatever this device has
    /// chosen meanwhile: every device then counts and composes the same set. What the text lacks is
    /// the default, so the outcome does not depend on what this device held before.
    /// </summary>
    public static void ApplyWallSettings(string settingsStr)
    {
        var wall = new ChosenSettings();
        if (GameSettingsText.Read(settingsStr, wall) is { } problem)
            Device.Current.Log.Warning($"wall settings \"{Printable(settingsStr)}\" read as the defaults: {problem}");
        wall.ApplyAsEffective();
        ReloadManager.One.Current.UpdateSettingsData();
    }

    // ---- the snapshot's part

    /// <summary>Writes the effective call words and settings into the snapshot's records.</summary>
    public static void SaveSettingsDataTo(SettingStringData settingStrData, ExtraData data) => SettingsSnapshot.SaveTo(settingStrData, data);

    void ISettingsSnapshotPart.SaveSettingsDataTo(SettingStringData settingStrData, ExtraData data) => SaveSettingsDataTo(settingStrData, data);

    /// <summary>Reads the snapshot's records into the chosen settings and makes them effective at once.</summary>
    public static void RestoreSettingsDataFrom(string? settingStr, ExtraData data)
    {
        if (SettingsSnapshot.RestoreFrom(settingStr, data, Chosen) is { } problem)
            Device.Current.Log.Warning($"settings of a snapshot read as the defaults: {problem}");
        ApplyGameSettings();
    }

    // ---- table messages

    /// <summary>Sends the chosen game settings to everybody, kept by the server for players who join later.</summary>
    public void PropagateGameSettings() => SendToAllViaServerCached(nameof(PropagateGameSettingsPlease), GameSettingsString, LocalPlayerName);

    /// <summary>
    /// A player changed the game settings: they become this device's chosen settings, shown in the
    /// dialog if it is open. The table keeps playing with its effective values until the next wall.
    /// </summary>
    [TableMessage]
    public void PropagateGameSettingsPlease(string settingsStr, string signature)
    {
        GameSettingsString = settingsStr;
        var author = AuthorOf(signature);
        KeepSettings(author);
        Device.Log.Info($"game settings changed by {author}");
        if (Dialog?.Root.ActiveInHierarchy == true) ShowSettingsInUI(Dialog);
    }

    /// <summary>Sends the settings of a snapshot to everybody (a reload).</summary>
    public void RestoreSettingsData(string settingStr, string dataStr) =>
        SendToAll(nameof(RestoreSettingsDataPlease), settingStr, dataStr, LocalPlayerName);

    [TableMessage]
    public void RestoreSettingsDataPlease(string settingStr, string dataStr, string signature)
    {
        if (!IsRestoreOf(RestorePart.Settings)) return;
        RestoreSettingsDataFrom(settingStr, ExtraData.FromString(dataStr));
        KeepSettings(AuthorOf(signature));
    }

    /// <summary>Takes the settings' messages that the server keeps out of its cache, when this device may.</summary>
    public void CleanRPCs()
    {
        if (IsMine) RemoveCachedCalls();
    }

    // ---- keeping on the device

    /// <summary>Remembers the settings as the ones last kept, with their author, and stores them on the device.</summary>
    public void KeepSettings(string signature)
    {
        State._lastGameSettingsString = GameSettingsString;
        State._signature = signature;
        StartRoutine(WriteNextFrame(GAME_SETTINGS_KEY, () => GameSettingsString));
    }

    public void RestoreSettingsFromDevice()
    {
        var store = Device.Preferences;
        GameSettingsString = store.GetString(GAME_SETTINGS_KEY);
        Globals.UserPreferencesString = store.GetString(USER_PREFERENCES_KEY);
        State._lastGameSettingsString = GameSettingsString;
    }

    public void SavePreferencesOnDevice() => StartRoutine(WriteNextFrame(USER_PREFERENCES_KEY, () => Globals.UserPreferencesString));

    IEnumerator WriteNextFrame(string key, Func<string> text)
    {
        yield return Wait.Frame;
        Device.Preferences.SetString(key, text());
        Device.Preferences.Save();
    }

    /// <summary>The preferences changed and take effect at once: the tiles' faces, the call strips and the wall numbers.</summary>
    public static void ApplyPreferences()
    {
        if (GameController.OneOrNull is not { } table) return;
        table.UpdateTileTextures();
        Ui.CallPanel.OneOrNull?.SetUp();
        table.ShowWallCountLabelsPlease();
    }

    // ---- who

    /// <summary>The local player's name as the lobby knows it; at a table played alone, the name the lobby stored last.</summary>
    public static string LocalPlayerName
    {
        get
        {
            var name = LobbyMainPanel.PlayerName;
            return name.Length > 0 ? name : Device.Current.Preferences.GetString(LobbyMainPanel.PREFERENCE_PLAYER_NAME).Trim();
        }
    }

    /// <summary>
    /// The author of a change is the player the server stamped as its sender; the name the message
    /// carries is only believed when the sender is unknown here (not in a room, or gone from it).
    /// </summary>
    string AuthorOf(string signature)
    {
        if (!Net.InRoom) return signature;
        var sender = Net.Players.FirstOrDefault(p => p.Actor == CurrentMessage.SenderActor);
        if (sender == null) return signature;
        var name = Globals.GetPlayerName(sender);
        if (name != signature)
            Device.Log.Warning($"settings from actor {sender.Actor} signed \"{Printable(signature)}\"; shown as by {name}");
        return name;
    }

    /// <summary>A text from elsewhere as a warning quotes it: on one line, and not much of it.</summary>
    static string Printable(string? text)
    {
        var line = (text ?? "").Replace('\n', '|');
        return line.Length > PRINTED_LENGTH ? line[..PRINTED_LENGTH] + "..." : line;
    }

    const int PRINTED_LENGTH = 80;
}
