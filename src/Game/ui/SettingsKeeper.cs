using com.kestrom.vantrelle;
using MahjongTable.Engine;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Ui;

/// <summary>
/// Keeps the one settings dialog from the lobby into the table. The lobby's keeper owns the dialog's
/// object and keeps it alive across the change of scene; the table's keeper hangs the dialog in the
/// table's interface. Opening and closing go through here in both places.
/// </summary>
public sealed class SettingsKeeper : Behaviour
{
    static SettingsKeeperState S => Device.Current.Single<SettingsKeeperState>();

    /// <summary>True for the lobby's keeper.</summary>
    public bool IsInitial { get; set; }

    /// <summary>The dialog, for the lobby's keeper.</summary>
    public UiElement? SettingsGUIPanel { get; set; }

    /// <summary>Where the dialog hangs at the table, for the table's keeper.</summary>
    public UiElement? GameSceneAnchor { get; set; }

    public static bool IsInGame => S.IsInGame;

    /// <summary>
    /// Takes the keeper's place, once its scene has set it up. The lobby's keeper replaces an earlier
    /// one (from an earlier visit to the lobby) and listens for the table to load; the table's keeper
    /// hangs the kept dialog under its anchor, or makes one when the table was opened without the lobby.
    /// </summary>
    public void Initialize()
    {
        var state = S;
        if (IsInitial)
        {
            state.IsInGame = false;
            if (state._initialOne is { } earlier && earlier != this) GameObject.Destroy(earlier.GameObject);
            state._initialOne = this;
            state._panel = SettingsGUIPanel;
            Device.Single<LobbyStatics>().GettingReadyToLoad += OnGettingReadyToLoad;
            return;
        }
        state.IsInGame = true;
        if (state._panel == null || Settings.One == null)
        {
            var settings = SettingsHost.Create(isInGame: true);
            state._panel = settings.Dialog!.Root;
        }
        if (Settings.One is { } one) one.IsInGame = true;
        if (GameSceneAnchor == null) return;
        GameSceneAnchor.Add(state._panel);
        state._panel.Stretch();
    }

    protected override void OnDestroy()
    {
        if (IsInitial) Device.Single<LobbyStatics>().GettingReadyToLoad -= OnGettingReadyToLoad;
        if (S._initialOne == this) S._initialOne = null;
    }

    protected override void Update()
    {
        // Escape closes the dialog unless a field is taking the keys. At the table the lobby's keeper
        // is alive too; whichever runs first closes it, and the other then finds it hidden.
        if (S._panel is not { ActiveInHierarchy: true } panel || !Device.Input.GetKeyDown(Key.Escape)) return;
        if (panel.Canvas?.Focused != null) return;
        OnSettingsBackButtonClicked();
    }

    /// <summary>The players get ready for the table: the lobby's kept settings message stays behind, the dialog comes along.</summary>
    void OnGettingReadyToLoad()
    {
        Settings.One?.CleanRPCs();
        GetReadyToLoadGame();
    }

    public void GetReadyToLoadGame()
    {
        if (S._initialOne is not { } lobbyKeeper) return;
        if (S._panel is { } panel && lobbyKeeper.GameObject.GetBehaviour<UiCanvas>() is { } canvas && panel.Parent != canvas.Root)
        {
            canvas.Root.Add(panel);
            panel.Stretch();
        }
        lobbyKeeper.GameObject.KeepAcrossLoads = true;
    }

    /// <summary>Shows the dialog with the settings as they are now.</summary>
    public static void OpenSettingsDialog()
    {
        if (S.IsInGame) S._panel?.SetActive(true);
        else LobbyMainPanel.OpenSettingsDialog();
        if (Settings.One is { Dialog: { } dialog } settings) settings.ShowSettingsInUI(dialog);
    }

    /// <summary>Takes up what the dialog shows, then hides it (or, in the lobby, goes back to where the player was).</summary>
    public static void OnSettingsBackButtonClicked()
    {
        Settings.One?.ReadSettingsFromUI();
        if (S.IsInGame) S._panel?.SetActive(false);
        else LobbyMainPanel.BackFromDialog();
    }

    public static void OnInputFieldChanged(UiElement input) => Settings.One?.SettingChangedByUI(input);
}
