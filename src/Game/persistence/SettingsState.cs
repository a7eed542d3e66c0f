namespace MahjongTable.Game.Persistence;

/// <summary>What the settings keep for the whole run of the app, one set per device: it outlives every scene.</summary>
public sealed class SettingsState
{
    public readonly ChosenSettings Chosen = new();

    /// <summary>The game settings text last kept: a dialog that closes with another one has changed the settings.</summary>
    public string? _lastGameSettingsString;

    /// <summary>The name of the player who last changed the game settings.</summary>
    public string? _signature;

    /// <summary>The settings dialog's behaviour, while one exists.</summary>
    public Settings? One;
}
