using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// The dora shifts of one wall section: pairs (count, wall index), each moving every slot below its
/// wall index by count shift distances against the section's direction.
/// </summary>
public sealed class ExtraShiftControl
{
    readonly List<(int Count, int WallIdx)> _shifts = new();

    /// <summary>The pairs in the order first added.</summary>
    public IReadOnlyList<(int Count, int WallIdx)> Shifts => _shifts;

    /// <summary>How far the slot at the wall index is moved against the section's direction.</summary>
    public float GetShift(int wallIdx)
    {
        var count = 0;
        foreach (var (c, w) in _shifts)
            if (w > wallIdx)
                count += c;
        return TileController.DoraShiftDistance * count;
    }

    /// <summary>A copy to try a change on.</summary>
    public ExtraShiftControl Copy()
    {
        var copy = new ExtraShiftControl();
        copy._shifts.AddRange(_shifts);
        return copy;
    }

    /// <summary>One more shift of the stacks below the wall index, or one less when shifting back; a pair that comes to nothing goes.</summary>
    public void AddDoraShift(bool toShiftBack, int wallIdx)
    {
        var d = toShiftBack ? -1 : 1;
        var k = _shifts.FindIndex(pair => pair.WallIdx == wallIdx);
        if (k < 0)
        {
            _shifts.Add((d, wallIdx));
            return;
        }
        var count = _shifts[k].Count + d;
        if (count == 0) _shifts.RemoveAt(k);
        else _shifts[k] = (count, wallIdx);
    }

    public void Clear() => _shifts.Clear();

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
