namespace MahjongTable.Rooms.Protocol;

/// <summary>Why a connection ended; the name is what the player is shown.</summary>
public enum DisconnectCause
{
    None = 0,
    /// <summary>The client asked to disconnect.</summary>
    ClientRequest = 1,
    /// <summary>The server could not be reached.</summary>
    ServerUnreachable = 2,
    /// <summary>The connection broke.</summary>
    ConnectionLost = 3,
    /// <summary>The client heard nothing from the server for too long.</summary>
    ServerTimeout = 4,
    /// <summary>The server heard nothing from the client for too long.</summary>
    ClientTimeout = 5,
    /// <summary>Client and server speak different protocol versions.</summary>
    ProtocolMismatch = 6,
    /// <summary>A frame could not be read as a protocol message.</summary>
    MalformedMessage = 7,
    /// <summary>A frame was longer than the server allows.</summary>
    MessageTooLarge = 8,
    /// <summary>The client sent more messages than the rate limit allows.</summary>
    RateLimited = 9,
    /// <summary>A request broke a bound of the server (cache size, property size, names).</summary>
    LimitExceeded = 10,
    /// <summary>A request that the protocol does not allow in the client's state.</summary>
    InvalidRequest = 11,
    /// <summary>The server has no room for another connection.</summary>
    ServerFull = 12,
    /// <summary>The same player rejoined over another connection, which replaced this one.</summary>
    ReplacedByRejoin = 13,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 14,
}
