/*
 * Answers the table rules' questions by reading the scene's controller, the seats, the
 * reservations and the network afresh on each call, storing only the controller, so an answer
 * holds just for the moment it is asked.
 */
using MahjongTable.Game.Network;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>The table's rules read the table of this device's scene: its tiles and tracking, its seats, the room.</summary>
public sealed class TableFacts : ITableFacts
{
    readonly GameController _table;

    public TableFacts(GameController table) => _table = table;

    static TableNetwork Net => TableNetwork.Current;

    public bool InRoom => Net.InRoom;

    public int MasterActor => Net.MasterPlayer?.Actor ?? -1;

    public int NumTiles => Globals.numTiles;

    public int SideOfActor(int actor) => TableSide.One.GetSideOfActor(actor);

    public bool IsSeatAway(int side)
    {
        // An empty seat returns before its actor is looked up; for a taken one, a player still
        // listed but inactive counts as away, just like one missing from the list.
        var seats = TableSide.One;
        if (seats.IsNobody(side)) return true;
        var actor = seats.GetActor(side);
        return !Net.Players.Any(player => player.Actor == actor && player.IsActive);
    }

    public string? TagOf(int tileIdx) => _table.TileC(tileIdx)?.GameObject.Tag;

    /// <summary>
    /// The lookup back by index rejects a tile object whose index now belongs to another object.
    /// </summary>
    public int TileIndexOf(NetworkedBehaviour view) => view is TileController tile && _table.TileC(tile.Idx) == tile ? tile.Idx : -1;

    public int HolderOf(int tileIdx) => TileReservation.One.HolderOf(tileIdx);

    public bool IsLastInAPile(int tileIdx) => _table.isAvailableAtCemetery(tileIdx);

    public bool IsAvailableAtWall(int tileIdx) => _table.isAvailableAtWall(tileIdx);

    public bool DiscardsAsCounters => Globals.DiscardsAsCounters;

    public bool IsHandRevealed(int side) => _table.IsHandRevealed(side);

    public int NumWallTiles => _table.NumWallTilesInfo;
}
