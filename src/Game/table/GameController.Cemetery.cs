using System.Collections;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>The discard piles laid out one re-arrangement at a time, and the last-discard reminders stopped for the whole table.</summary>
public sealed partial class GameController
{
    bool _rearrangingCemeteries;

    /// <summary>Lays out all discard piles as soon as no other re-arrangement is running.</summary>
    public void RearrangeCemeteryTiles(int idxToFlipUp, int idxToEnlarge, int idxToRiichi) =>
        StartRoutine(RearrangeCemeteryTilesWhenFree(idxToFlipUp, idxToEnlarge, idxToRiichi));

    IEnumerator RearrangeCemeteryTilesWhenFree(int idxToFlipUp, int idxToEnlarge, int idxToRiichi)
    {
        while (_rearrangingCemeteries) yield return Wait.Frame;
        _rearrangingCemeteries = true;
        try
        {
            TileController.FixPlayerCemeterySpacingPrettyPlease(idxToFlipUp, idxToEnlarge, idxToRiichi);
        }
        finally
        {
            _rearrangingCemeteries = false;
        }
    }

    /// <summary>No tile nudges any more until a new discard starts its own reminder.</summary>
    public void StopAllTileReminders()
    {
        foreach (var tileC in TileControllers) tileC.StopReminders();
    }
}
