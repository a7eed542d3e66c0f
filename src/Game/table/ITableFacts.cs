using MahjongTable.Game.Network;

namespace MahjongTable.Game;

/// <summary>
/// What the table's rules read of the table as this device holds it. Each fact is kept by messages the
/// server orders (tag changes, deals, reservations, reveals, seat swaps), so every device reads the same
/// when it applies the same message.
/// </summary>
public interface ITableFacts
{
    /// <summary>At a shared table; a device playing alone has nobody else's messages to doubt.</summary>
    bool InRoom { get; }

    /// <summary>The room's master, who stands in for the table; −1 when there is none.</summary>
    int MasterActor { get; }

    int NumTiles { get; }

    int SideOfActor(int actor);

    /// <summary>The seat is empty, or its player is not in the room now.</summary>
    bool IsSeatAway(int side);

    /// <summary>The tile's tag, none when the table has no tile of that index.</summary>
    string? TagOf(int tileIdx);

    /// <summary>The table's tile of an object: its index, −1 when the object is no tile or no longer the table's tile of its index.</summary>
    int TileIndexOf(NetworkedBehaviour view);

    /// <summary>The side that holds the tile (its drag), −1 for none.</summary>
    int HolderOf(int tileIdx);

    bool IsLastInAPile(int tileIdx);

    /// <summary>The tile may be drawn from where it lies in the wall.</summary>
    bool IsAvailableAtWall(int tileIdx);

    /// <summary>The setting that lets a player with a revealed hand take any discard as a counter.</summary>
    bool DiscardsAsCounters { get; }

    bool IsHandRevealed(int side);

    int NumWallTiles { get; }
}
