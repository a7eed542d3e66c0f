using System.Numerics;
using MahjongTable.Game;
using MahjongTable.Game.Network;

namespace MahjongTable.Simulation.table;

/// <summary>
/// Carries tile location changes between the devices as table messages, the way the tiles' tag
/// handlers do, so the table's tracking can be driven before the tiles exist.
/// </summary>
sealed class TagMessenger : NetworkedBehaviour
{
    public const int VIEW_ID = 2;

    /// <summary>Moves a tile as the local player, stamped with the server time and the local side.</summary>
    public void Move(int tileIdx, string from, string to, Vector3 newPos = default) =>
        SendToAll(nameof(MoveTilePlease), tileIdx, from, to, newPos, Network.ServerTimestamp, TableSide.LocalSide);

    [TableMessage]
    void MoveTilePlease(int tileIdx, string from, string to, Vector3 newPos, int timestamp, int side)
    {
        GameController.one.removeTag(tileIdx, from, side);
        GameController.one.addTag(tileIdx, to, newPos, timestamp, side);
    }
}
