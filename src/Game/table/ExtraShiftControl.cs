using MahjongTable.Game.Persistence;

namespace MahjongTable.Game;

/// <summary>
/// The dora shifts of one wall section: pairs (count, wall index), each moving every slot below its
/// wall index by count shift distances against the section's direction.
/// </summary>
public sealed class ExtraShiftControl
{
    /// <summary>The extra room a sideways dora indicator needs: its length, 0.042, less a wall tile's width, 0.021573033.</summary>
    public const float DORA_SHIFT_DISTANCE = 0.042f - 0.021573033f;

    readonly List<(int Count, int WallIdx)> _shifts = new();

    /// <summary>How far the slot at the wall index is moved against the section's direction.</summary>
    public float GetShift(int wallIdx)
    {
        var count = 0;
        foreach (var (c, w) in _shifts)
            if (w > wallIdx)
                count += c;
        return DORA_SHIFT_DISTANCE * count;
    }

    public void SaveGameDataTo(ReloadManager.ExtraData data)
    {
        data.SaveInt(_shifts.Count);
        foreach (var (count, wallIdx) in _shifts)
        {
            data.SaveInt(count);
            data.SaveInt(wallIdx);
        }
    }

    public void RestoreGameDataFrom(ReloadManager.ExtraData data)
    {
        _shifts.Clear();
        // The record may come from another device: no section has more pairs than the wall has slots.
        var pairs = Math.Min(data.RestoreInt(0), Globals.numTiles);
        for (var i = 0; i < pairs; i++)
        {
            var count = data.RestoreInt(0);
            var wallIdx = data.RestoreInt(-1);
            _shifts.Add((count, wallIdx));
        }
    }
}
