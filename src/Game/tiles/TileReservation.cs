using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// Who holds which tile while dragging it, decided the same way on every device: of two sides grabbing
/// one tile, the earlier server timestamp wins (the lower side on a tie). The grabs and releases go
/// through the server and are stamped by it, so every device holds the same reservations at every point
/// of the server's order, where the table checks the moves of a tile against them. Each side holds at
/// most one tile. One per device.
/// </summary>
public sealed class TileReservation
{
    int[] _reservedTileIdx1 = new int[TableSide.NUM_SIDES];
    readonly int[] _timestamps = new int[TableSide.NUM_SIDES];

    public static TileReservation One => Device.Current.Single<TileReservation>();

    /// <summary>Every side lets go of its tile; the timestamps stay.</summary>
    public void Reset() => _reservedTileIdx1 = new int[TableSide.NUM_SIDES];

    /// <summary>Tells every device, in the server's order, that the side grabs the tile now.</summary>
    public static void Reserve(int tileIdx, int forSide, NetworkedBehaviour tile) =>
        tile.SendToAllViaServer(nameof(TileController.ReserveTile), tileIdx, forSide, TableNetwork.Current.ServerTimestamp);

    /// <summary>Tells every device, in the server's order, that the side lets go of the tile.</summary>
    public static void Release(int tileIdx, int forSide, NetworkedBehaviour tile) =>
        tile.SendToAllViaServer(nameof(TileController.ReleaseTile), tileIdx, forSide);

    /// <summary>The side holds the tile from the timestamp on, unless another side grabbed it earlier.</summary>
    public void ReservePlease(int tileIdx, int side, int timestamp)
    {
        if (!TableSide.IsSide(side) || tileIdx < 0) return;
        for (var other = 0; other < TableSide.NUM_SIDES; other++)
        {
            if (_reservedTileIdx1[other] != tileIdx + 1) continue;
            if (Globals.IsEarlierTimestamp(_timestamps[other], other, timestamp, side)) return;
            _reservedTileIdx1[other] = 0;
        }
        _reservedTileIdx1[side] = tileIdx + 1;
        _timestamps[side] = timestamp;
    }

    /// <summary>Whoever holds the tile lets go: a deal has taken it.</summary>
    public void LetGoEverywhere(int tileIdx)
    {
        for (var side = 0; side < TableSide.NUM_SIDES; side++)
            if (_reservedTileIdx1[side] == tileIdx + 1) _reservedTileIdx1[side] = 0;
    }

    /// <summary>A late release never cancels a newer reservation of another tile.</summary>
    public void ReleasePlease(int tileIdx, int side)
    {
        if (TableSide.IsSide(side) && _reservedTileIdx1[side] == tileIdx + 1) _reservedTileIdx1[side] = 0;
    }

    public bool ReservedForSide(int tileIdx, int side) => TableSide.IsSide(side) && tileIdx >= 0 && _reservedTileIdx1[side] == tileIdx + 1;

    public bool ReservedForSomebody(int tileIdx) => HolderOf(tileIdx) >= 0;

    public bool ReservedForSomebodyElse(int tileIdx) => !ReservedForSide(tileIdx, TableSide.LocalSide) && ReservedForSomebody(tileIdx);

    /// <summary>The side that holds the tile, −1 for none.</summary>
    public int HolderOf(int tileIdx) => tileIdx < 0 ? -1 : Array.IndexOf(_reservedTileIdx1, tileIdx + 1);
}
