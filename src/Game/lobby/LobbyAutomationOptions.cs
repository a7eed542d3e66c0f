namespace com.kestrom.vantrelle;

/// <summary>What a scripted run of the lobby does; everything left out is left to the player.</summary>
public sealed record LobbyAutomationOptions
{
    /// <summary>Typed into the name field.</summary>
    public string? Name { get; init; }

    /// <summary>Press the create button once the name is in.</summary>
    public bool Create { get; init; }

    /// <summary>Typed into the code field digit by digit.</summary>
    public string? Join { get; init; }

    /// <summary>Press Start once this many players are in the room and the button shows; 0 never.</summary>
    public int StartWhenPlayers { get; init; }

    /// <summary>Leave the app after this many seconds; none runs on.</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>Leave the first table this long after it opened, through the game menu's Exit, answering yes.</summary>
    public double? LeaveAtSeconds { get; init; }

    /// <summary>With <see cref="LeaveAtSeconds"/>: this long after leaving, go back to the table through the lobby's button.</summary>
    public double? ReturnAfterSeconds { get; init; }

    /// <summary>Start a new game this long after the first table opened, through the game menu, answering yes.</summary>
    public double? NewGameAtSeconds { get; init; }
}
