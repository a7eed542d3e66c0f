using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// What players do to the wall besides drawing: open it at a chosen stack (the break) and close it
/// again, shift one stack out of line, turn a dora indicator over with the stacks below it making room,
/// and push the stacks at the back end away from the rest (the kong box). The tile actions at the wall
/// call these on every device in the server's order, so every device holds the same wall.
/// </summary>
public sealed partial class GameController
{
    /// <summary>A loose tile this far before a bottom tile of a dragged group, against the section's direction, goes along.</summary>
    const float LOOSE_BEFORE_STACK = 0.02f;

    /// <summary>The wall is opened at the tile's stack without any tile leaving it: the tile is the front, the top tile above its stack the back.</summary>
    public void OpenWallAt(int tileIdx)
    {
        wallFront = tileIdx;
        wallBack = getPreviousInWallOnSameLevel(tileIdx);
    }

    /// <summary>The wall counts as closed again.</summary>
    public void HealWall()
    {
        wallFront = -1;
        wallBack = -1;
    }

    public void ShiftStackAt(int tileIdx, bool shiftingBack) => _state.Wall.Shifted = shiftingBack ? -1 : tileIdx;

    /// <summary>
    /// An end of the wall has reached the tile: when its stack is the shifted one, it goes back into line
    /// so it can be drawn. One device does it, the responsible side's, or the master's when nobody is known.
    /// </summary>
    public void EnsureUnshifted(int tileIdx, int responsibleSideOrUnknown)
    {
        var responsible = responsibleSideOrUnknown >= 0 ? responsibleSideOrUnknown == TableSide.LocalSide : IsTableMaster;
        if (!responsible || !HasShiftedInWall || !IsShiftedInWall(tileIdx)) return;
        TileController.ResetShiftedDoraStack();
    }

    public TileController? GetOtherTileInSameStack(TileController tileC) => TileC(getOtherInSameWallStack(tileC.Idx));

    /// <summary>Each section's dora shifts as pairs (count, wall index).</summary>
    public IReadOnlyList<ExtraShiftControl> ExtraShifts => _state.Wall.ExtraShifts;

    public IReadOnlyCollection<int> KongBoxed => kongBoxed;

    public int WallShiftedIdx => _state.Wall.Shifted;

    /// <summary>
    /// Where a wall tile belongs: its slot (for a loose tile the stack it lies at), pulled back when it is
    /// kong-boxed, adjusted when it lies enlarged as a dora indicator; a loose tile keeps its height.
    /// Read from the tile's last placement, which every device learnt from the same messages.
    /// </summary>
    public Vector3 ExpectedTilePositionInWall(int tileIdx)
    {
        var tileC = TileC(tileIdx);
        var loose = wallLoose.Contains(tileIdx);
        var w = loose && tileC != null ? GetAlignedWallIdxNoExtraShifts(tileC.PlacedPosition) : TileIdxToWallIdxPlease(tileIdx);
        if (w < 0) return tileC?.PlacedPosition ?? Vector3.Zero;
        var position = wallIdxToPosition(w);
        var direction = GetWallSectionDirection(wallIdxToWallSection(w));
        if (kongBoxed.Contains(tileIdx)) position -= KONG_BOX_OFFSET * direction;
        if (tileC != null && tileC.PlacedScale > WALL_SCALE + precision)
            position += TileController.GetDoraPositionAdjustment(direction, isTopRow(tileIdx));
        if (loose && tileC != null) position.Y = tileC.PlacedPosition.Y;
        return position;
    }

    /// <summary>
    /// The stacks below a dora indicator in its section, up to the first gap, make room for it (or give
    /// it back when it is turned back), with the loose tiles lying just beyond the back. Each moves by the
    /// change of its expected place; its owner moves it, every device records it.
    /// </summary>
    public void ShiftWallForDora(int tileIdx, bool toShiftBack)
    {
        var section = getWallSection(tileIdx);
        var partner = getOtherInSameWallStack(tileIdx);
        var partnerWallIdx = TileIdxToWallIdxPlease(partner);
        if (partnerWallIdx < 0) return;
        var group = DoraShiftGroup(partner, section);
        var before = group.ToDictionary(idx => idx, ExpectedTilePositionInWall);
        _state.Wall.ExtraShifts[section].AddDoraShift(toShiftBack, partnerWallIdx);
        foreach (var idx in group)
        {
            if (TileC(idx) is not { } tileC) continue;
            var delta = ExpectedTilePositionInWall(idx) - before[idx];
            tileC.PlaceInWall(tileC.PlacedPosition + delta, tileC.PlacedEuler, tileC.PlacedScale);
        }
        ReloadManager.One.Current.UpdateTrackingData();
    }

    List<int> DoraShiftGroup(int partner, int section)
    {
        var group = new List<int>();
        for (var tile = getNextInWallOnSameLevel(partner); tile >= 0 && getWallSection(tile) == section && !group.Contains(tile);
             tile = getNextInWallOnSameLevel(tile))
        {
            group.Add(tile);
            if (getOtherInSameWallStack(tile) is var other and >= 0) group.Add(other);
        }
        if (wallBack < 0 || wallLoose.Count == 0) return group;
        var beyondBack = WrapWallIdx(StackBottom(TileIdxToWallIdxPlease(wallBack)) - 2);
        if (wallIdxToWallSection(beyondBack) != section) return group;
        foreach (var loose in wallLoose.Order())
        {
            if (TileC(loose) is not { } tileC) continue;
            var at = tileC.PlacedPosition;
            if (kongBoxed.Contains(loose)) at += KONG_BOX_OFFSET * GetWallSectionDirection(section);
            if (GetAlignedWallIdx(at) == beyondBack) group.Add(loose);
        }
        return group;
    }

    /// <summary>
    /// Whether one more dora shift (or one less) at the tile's stack keeps every stack of its section on
    /// the table; a message from another device may ask for more than the table has room for.
    /// </summary>
    public bool DoraShiftStaysOnTable(int tileIdx, bool toShiftBack)
    {
        var partnerWallIdx = TileIdxToWallIdxPlease(getOtherInSameWallStack(tileIdx));
        if (partnerWallIdx < 0) return true;
        var section = getWallSection(tileIdx);
        var shifts = _state.Wall.ExtraShifts[section].Copy();
        shifts.AddDoraShift(toShiftBack, partnerWallIdx);
        return ShiftsStayOnTable(section, shifts);
    }

    /// <summary>Every pair names a slot of the section, and no stack of it is moved beyond the table's limit.</summary>
    bool ShiftsStayOnTable(int section, ExtraShiftControl shifts)
    {
        var start = getSectionStartWallIdx(section);
        var beyond = getBeyondSectionEndWallIdx(section);
        if (shifts.Shifts.Any(pair => pair.WallIdx < start || pair.WallIdx >= beyond)) return false;
        for (var w = start; w < beyond; w += 2)
        {
            var unshifted = wallIdxToPositionNoExtraShifts(w);
            var along = Vector3.Dot(unshifted, GetWallSectionDirection(section)) - shifts.GetShift(w);
            if (MathF.Abs(along) > Globals.tableLimit) return false;
        }
        return true;
    }

    /// <summary>Dora shifts restored from another device's record that name slots outside their section or push stacks off the table are dropped.</summary>
    void DropDoraShiftsOffTheTable()
    {
        for (var section = 0; section < TableSide.NUM_SIDES; section++)
        {
            var shifts = _state.Wall.ExtraShifts[section];
            if (shifts.Shifts.Count == 0 || ShiftsStayOnTable(section, shifts)) continue;
            Device.Log.Warning($"the dora shifts of wall section {section} would move stacks off the table; dropped");
            shifts.Clear();
        }
    }

    /// <summary>Sends the tile's kong box state to every device, in the server's order.</summary>
    public void setKongBoxed(int tileIdx, bool boxedOrNot) => SendToAllViaServer(nameof(setKongBoxedPlease), tileIdx, boxedOrNot);

    /// <summary>
    /// A wall tile enters or leaves the kong box and lies where that puts it: its slot pulled back or in
    /// line; a loose tile moves along with the stack it rides. The index comes from another device.
    /// </summary>
    [TableMessage]
    public void setKongBoxedPlease(int tileIdx, bool boxedOrNot)
    {
        if (!Rules.MayPlay(CurrentMessage)) return;
        if (TileC(tileIdx) is not { } tileC)
        {
            Device.Log.Warning($"{nameof(setKongBoxedPlease)} for tile {tileIdx} dropped: no such tile");
            return;
        }
        // A tile taken from the wall before this arrived is no longer anywhere near the kong box.
        if (!TileController.isWall(tileC.GameObject.Tag)) return;
        var wasBoxed = kongBoxed.Contains(tileIdx);
        if (boxedOrNot) kongBoxed.Add(tileIdx);
        else kongBoxed.Remove(tileIdx);
        Vector3 position;
        if (!wallLoose.Contains(tileIdx))
        {
            position = ExpectedTilePositionInWall(tileIdx);
        }
        else
        {
            var direction = GetWallSectionDirection(wallIdxToWallSection(GetAlignedWallIdx(tileC.PlacedPosition)));
            var pulledBack = (boxedOrNot ? 1 : 0) - (wasBoxed ? 1 : 0);
            position = tileC.PlacedPosition - pulledBack * KONG_BOX_OFFSET * direction;
        }
        tileC.PlaceInWall(position, tileC.PlacedEuler, tileC.PlacedScale);
    }

    /// <summary>
    /// The tiles that move with a top tile when its stack is dragged along the wall: an unboxed stack
    /// pulls the stacks between it and the back end, a boxed one the whole boxed group and everything
    /// down to the back end; loose tiles lying on them, or just before them, go along.
    /// </summary>
    public List<TileController> getAttachedTileCsForKongBoxing(int startTileIdx)
    {
        var back = wallBack;
        var backPartner = getOtherInSameWallStack(back);
        var front = wallFront;
        var frontPartner = getOtherInSameWallStack(front);
        var section = getWallSection(startTileIdx);
        var boxed = kongBoxed.Contains(startTileIdx);
        var attached = new List<int>();
        void Attach(int idx)
        {
            if (idx >= 0 && idx != startTileIdx && !attached.Contains(idx)) attached.Add(idx);
        }
        bool AtBack(int idx) => idx >= 0 && (idx == back || idx == backPartner);

        var partner = getOtherInSameWallStack(startTileIdx);
        Attach(partner);
        if (partner >= 0 && !AtBack(partner))
            for (var tile = getNextInWall(partner);
                 tile >= 0 && getWallSection(tile) == section && !AtBack(tile) && (boxed || !kongBoxed.Contains(tile)) && !attached.Contains(tile);
                 tile = getNextInWall(tile))
                Attach(tile);
        if (back >= 0 && getWallSection(back) == section && (boxed || !kongBoxed.Contains(back)))
        {
            Attach(back);
            if (isTopRow(back)) Attach(backPartner);
        }
        if (boxed)
            for (var tile = getPreviousInWall(startTileIdx);
                 tile >= 0 && kongBoxed.Contains(tile) && getWallSection(tile) == section && tile != front && tile != frontPartner;
                 tile = getPreviousInWall(tile))
            {
                if (tile != partner && attached.Contains(tile)) break;
                Attach(tile);
            }

        var direction = GetWallSectionDirection(section);
        var bottoms = attached.Append(startTileIdx).Where(idx => !isTopRow(idx) && TileC(idx) != null)
            .Select(idx => TileC(idx)!.PlacedPosition with { Y = WALL_ELEVATION }).ToList();
        foreach (var loose in wallLoose.Order())
        {
            if (TileC(loose) is not { } tileC) continue;
            var at = tileC.PlacedPosition with { Y = WALL_ELEVATION };
            if (bottoms.Any(bottom => Vector3.Distance(at, bottom) < precision ||
                                      Vector3.Distance(at, bottom - LOOSE_BEFORE_STACK * direction) < precision))
                Attach(loose);
        }
        return attached.Select(TileC).OfType<TileController>().ToList();
    }
}
