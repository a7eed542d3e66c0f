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
}
