namespace MahjongTable.Rooms.Protocol;

/// <summary>
/// The version of the room protocol. A client and a server talk only when their versions are equal;
/// raise it whenever a message changes shape or meaning.
/// </summary>
public static class ProtocolVersion
{
    public const int CURRENT = 2;
}
