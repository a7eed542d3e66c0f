using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tiles;

/// <summary>Grabbing and letting go of a tile against other players, and the delayed placing of a shifted stack.</summary>
public sealed partial class TileController
{
    const float ASSIGN_POSITION_DELAY = 0.1f;

    /// <summary>The local side grabs this tile, on every device.</summary>
    public void Reserve() => TileReservation.Reserve(myIdx, TableSide.LocalSide, this);

    /// <summary>The local side lets go of this tile, on every device.</summary>
    public void Release() => TileReservation.Release(myIdx, TableSide.LocalSide, this);

    /// <summary>
    /// A player grabs for their own side only, a tile they may pick up; a grab anywhere on the table
    /// silences the last-discard reminders, and a nudge of the grabbed tile ends at once. The grab counts
    /// from the server's stamp, which no device can claim.
    /// </summary>
    [TableMessage]
    public void ReserveTile(int tileIdx, int forSide, int timestamp)
    {
        var rules = GameController.one.Rules;
        if (!IsSenderSide(forSide) || !rules.MayReserve(CurrentMessage, this, tileIdx) || !rules.IsTimely(CurrentMessage, timestamp)) return;
        TileReservation.One.ReservePlease(tileIdx, forSide, CurrentMessage.ServerTimestamp);
        var table = GameController.one;
        table.StopAllTileReminders();
        table.TileC(tileIdx)?.EndReminderNudge();
    }

    [TableMessage]
    public void ReleaseTile(int tileIdx, int forSide)
    {
        if (IsSenderSide(forSide) && GameController.one.Rules.MayRelease(CurrentMessage, this, tileIdx))
            TileReservation.One.ReleasePlease(tileIdx, forSide);
    }

    /// <summary>
    /// Puts the tile at the position a moment later, then lets its stack be shifted again. A placement
    /// that every device took in the meantime (the stack pushed into the kong box, the tile drawn) comes
    /// later in the table's order and wins over this one; a tile the local player holds is left alone.
    /// </summary>
    public void AssignPositionPlease(Vector3 pos)
    {
        _blockShiftStack = true;
        StartRoutine(AssignPositionLater(pos));
    }

    IEnumerator AssignPositionLater(Vector3 pos)
    {
        yield return Wait.Seconds(ASSIGN_POSITION_DELAY);
        if (IsMine && !IsHeldLocally) Transform.Position = _placedPosition ?? pos;
        _blockShiftStack = false;
    }
}
