namespace MahjongTable.Rooms.Protocol;

/// <summary>Who a remote call reaches.</summary>
public enum CallTarget : byte
{
    /// <summary>Everybody else; the sender has already run the call itself.</summary>
    Others = 0,
    /// <summary>Everybody, the sender too, in the order the server received the calls.</summary>
    AllViaServer = 1,
    /// <summary>As <see cref="AllViaServer"/>, and kept by the server for players who join later.</summary>
    AllViaServerCached = 2,
}
