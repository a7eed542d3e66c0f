namespace com.kestrom.vantrelle;

/// <summary>What the lobby keeps for the whole run of the app, one set per device: it outlives the lobby scene.</summary>
public sealed class LobbyStatics
{
    /// <summary>The lobby panel of the current scene, if the lobby is showing.</summary>
    public LobbyMainPanel? One;

    /// <summary>The trimmed player name last saved; none until the player has typed one.</summary>
    public string? LastPlayerName;

    /// <summary>True until the splash delay has been shown once.</summary>
    public bool SplashFirstTime = true;

    /// <summary>The status line of the current lobby scene.</summary>
    public LobbyTopPanel? TopPanel;

    /// <summary>The lobby's networked object that sends the get-ready message.</summary>
    public GameStart? GameStart;

    /// <summary>
    /// Raised on every device when the game is about to load, after the compatibility check: the
    /// settings and help keepers get their dialogs ready to survive the change of scene.
    /// </summary>
    public event Action? GettingReadyToLoad;

    internal void RaiseGettingReadyToLoad() => GettingReadyToLoad?.Invoke();
}
