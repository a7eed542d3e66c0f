namespace com.kestrom.vantrelle;

/// <summary>
/// Where the lobby's flow stands. There is one phase at a time; every control and every networking
/// event checks it, so a request is made once and an answer is only taken while it is awaited.
/// </summary>
public enum LobbyPhase
{
    /// <summary>On the login panel with nothing asked of the room service.</summary>
    Idle,

    /// <summary>Disconnecting to go to the region of a typed code; that lost connection is no error.</summary>
    ChangingRegion,

    /// <summary>Connecting to the region of a typed code.</summary>
    Connecting,

    /// <summary>A join by code is awaiting its answer.</summary>
    Joining,

    /// <summary>The join failed and a rejoin of the same room, as a returning player, is awaiting its answer.</summary>
    Rejoining,

    /// <summary>Going back to the last table: the player's kept seat in its room is awaiting its answer.</summary>
    ReturningToTable,

    /// <summary>Opening a new table: connecting to the best region, then creating rooms along the ladder of codes.</summary>
    CreatingTable,

    /// <summary>In the room panel, waiting for the master's Start.</summary>
    InRoom,

    /// <summary>Start was pressed: the room is being closed, then every device goes to the table.</summary>
    StartingGame,

    /// <summary>Leave was pressed; the room panel stays until the service confirms.</summary>
    LeavingRoom,

    /// <summary>The hidden quick start has taken over: networking events are no longer the lobby's.</summary>
    QuickStarting,
}
