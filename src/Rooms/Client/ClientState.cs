namespace MahjongTable.Rooms.Client;

public enum ClientState
{
    Disconnected,
    /// <summary>The connection is being opened and the server greeted.</summary>
    Connecting,
    /// <summary>Ready for room operations.</summary>
    Connected,
    /// <summary>A create, join or rejoin request is under way.</summary>
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}
