using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>
/// The wall's coordinates: wall indexes 0 … n − 1 around the table (even bottom row, odd top row, two
/// per stack), the four sections, where each slot lies, and which slot a point on the table is at.
/// </summary>
public sealed partial class GameController
{
    const float KONG_BOX_OFFSET = 0.01f;
    const float FAR_AWAY = 1000;

    Dictionary<int, int> tileIdxToWallIdx => _state.Wall.TileIdxToWallIdx;
    Dictionary<int, int> wallIdxToTileIdx => _state.Wall.WallIdxToTileIdx;

    static int NumTiles => Globals.numTiles;

    /// <summary>The slot index wrapped round the ring; −1 when there is no wall to wrap round.</summary>
    static int WrapWallIdx(int w) => NumTiles > 0 ? ((w % NumTiles) + NumTiles) % NumTiles : -1;

    /// <summary>The tile in the slot, −1 for an empty slot and for the index −1.</summary>
    public int WallIdxToTileIdxPlease(int wallIdx) => wallIdxToTileIdx.GetValueOrDefault(wallIdx, -1);

    /// <summary>The tile's slot, −1 once it has left the wall and for the tile −1.</summary>
    public int TileIdxToWallIdxPlease(int tileIdx) => tileIdxToWallIdx.GetValueOrDefault(tileIdx, -1);

    /// <summary>The tile in the slot at the given distance from the tile's slot, −1 for a tile not in the wall.</summary>
    int TileAtOffset(int tileIdx, int offset)
    {
        var w = TileIdxToWallIdxPlease(tileIdx);
        return w < 0 ? -1 : WallIdxToTileIdxPlease(WrapWallIdx(w + offset));
    }

    void PlaceInWall(int tileIdx, int wallIdx)
    {
        tileIdxToWallIdx[tileIdx] = wallIdx;
        wallIdxToTileIdx[wallIdx] = tileIdx;
    }

    static int StackBottom(int wallIdx) => wallIdx % 2 == 1 ? wallIdx - 1 : wallIdx;

    public bool isTopRow(int tileIdx) => TileIdxToWallIdxPlease(tileIdx) % 2 == 1;

    public int wallIdxToWallSection(int wallIdx)
    {
        for (var s = 0; s < 4; s++)
            if (wallIdx >= getSectionStartWallIdx(s) && wallIdx < getBeyondSectionEndWallIdx(s))
                return s;
        return 0;
    }

    public int getWallSection(int tileIdx) => wallIdxToWallSection(TileIdxToWallIdxPlease(tileIdx));

    /// <summary>The section's place counted from east's section at the time the wall was built.</summary>
    int SectionRank(int section) => ((section - _state.Wall.EastSideWhenBuilt) % 4 + 4) % 4;

    /// <summary>Stacks that do not share out evenly go to the sections of east and of the side opposite.</summary>
    static int ShortSectionSlots => 2 * (NumTiles / 8);

    public int getSectionStartWallIdx(int section) => SectionRank(section) switch
    {
        2 => 0,
        3 => NumTiles / 2 - ShortSectionSlots,
        0 => NumTiles / 2,
        _ => NumTiles - ShortSectionSlots,
    };

    public int getBeyondSectionEndWallIdx(int section) => SectionRank(section) switch
    {
        2 => NumTiles / 2 - ShortSectionSlots,
        3 => NumTiles / 2,
        0 => NumTiles - ShortSectionSlots,
        _ => NumTiles,
    };

    public int getOtherInSameWallStack(int tileIdx) => TileAtOffset(tileIdx, isTopRow(tileIdx) ? -1 : 1);

    /// <summary>The tile drawn after this one from the front.</summary>
    public int getNextInWall(int tileIdx) => TileAtOffset(tileIdx, -1);

    /// <summary>The tile drawn after this one from the back.</summary>
    public int getPreviousInWall(int tileIdx) => TileAtOffset(tileIdx, isTopRow(tileIdx) ? -1 : 3);

    public int getNextInWallOnSameLevel(int tileIdx) => TileAtOffset(tileIdx, -2);

    public int getPreviousInWallOnSameLevel(int tileIdx) => TileAtOffset(tileIdx, 2);

    /// <summary>Distance in slots along the ring between the stacks of two tiles, 2 per stack.</summary>
    public int GetWallDistanceBetween(int tileA, int tileB)
    {
        var wa = TileIdxToWallIdxPlease(tileA);
        var wb = TileIdxToWallIdxPlease(tileB);
        if (isTopRow(tileA)) wa--;
        if (isTopRow(tileB)) wb--;
        return RingDistance(wa, wb);
    }

    static int RingDistance(int wa, int wb)
    {
        var d = Math.Abs(wb - wa);
        return d > NumTiles / 2 ? NumTiles - d : d;
    }

    /// <summary>The direction in which wall indexes grow along a section.</summary>
    public static Vector3 GetWallSectionDirection(int section) => section switch
    {
        0 => new Vector3(1, 0, 0),
        1 => new Vector3(0, 0, 1),
        2 => new Vector3(-1, 0, 0),
        3 => new Vector3(0, 0, -1),
        _ => Vector3.Zero,
    };

    public Vector3 wallIdxToPosition(int wallIdx) => wallIdxToPositionPlease(wallIdx, true);

    public Vector3 wallIdxToPositionNoExtraShifts(int wallIdx) => wallIdxToPositionPlease(wallIdx, false);

    /// <summary>Where a slot lies: its section's stacks are centred on the side, one stack width apart.</summary>
    public Vector3 wallIdxToPositionPlease(int wallIdx, bool applyExtraShifts)
    {
        var section = wallIdxToWallSection(wallIdx);
        var start = getSectionStartWallIdx(section);
        var beyond = getBeyondSectionEndWallIdx(section);
        var shift = applyExtraShifts ? _state.Wall.ExtraShifts[section].GetShift(wallIdx) : 0;
        var bottom = StackBottom(wallIdx);
        var along = (bottom - (start + beyond - 2) / 2f) * 0.5f * Globals.WALL_TILE_WIDTH - shift;
        var y = wallIdx % 2 == 1 ? WALL_ELEVATION + Globals.tileHeight : WALL_ELEVATION;
        return section switch
        {
            0 => new Vector3(along, y, -Globals.WALL_POSITION),
            1 => new Vector3(Globals.WALL_POSITION, y, along),
            2 => new Vector3(-along, y, Globals.WALL_POSITION),
            _ => new Vector3(-Globals.WALL_POSITION, y, -along),
        };
    }

    /// <summary>Face down along the wall.</summary>
    public Vector3 wallIdxToRotation(int wallIdx) =>
        wallIdxToWallSection(wallIdx) % 2 == 0 ? new Vector3(180, 180, 0) : new Vector3(180, 90, 0);

    public static Vector3 wallScale() => new(WALL_SCALE, WALL_SCALE, WALL_SCALE);

    public int GetAlignedWallIdx(Vector3 pos) => GetAlignedWallIdxPlease(pos, true);

    public int GetAlignedWallIdxNoExtraShifts(Vector3 pos) => GetAlignedWallIdxPlease(pos, false);

    /// <summary>The bottom slot of the stack of the position's section nearest to it, −1 if the section has none.</summary>
    public int GetAlignedWallIdxPlease(Vector3 pos, bool applyExtraShifts)
    {
        int section;
        if (MathF.Abs(pos.Z) > MathF.Abs(pos.X)) section = pos.Z < 0 ? 0 : 2;
        else section = pos.X > 0 ? 1 : 3;
        var onWall = new Vector3(pos.X, WALL_ELEVATION, pos.Z);
        var best = FAR_AWAY;
        var aligned = -1;
        for (var w = getSectionStartWallIdx(section); w <= getBeyondSectionEndWallIdx(section) - 2; w += 2)
        {
            var distance = Vector3.DistanceSquared(onWall, wallIdxToPositionPlease(w, applyExtraShifts));
            if (distance >= best) break;
            best = distance;
            aligned = w;
        }
        return aligned;
    }

    /// <summary>
    /// The stack at which a tile dropped near the aligned stack may join the wall, or −1 when it may not;
    /// the dropped tile's own place does not count.
    /// </summary>
    public int CorrectAlignedWallIdx(int projDownWallIdx, int excludeTileIdx)
    {
        var p = projDownWallIdx;
        if (IsWallClosed) return p;
        if (p < 0) return -1;
        var front = wallFront == excludeTileIdx ? getNextInWall(excludeTileIdx) : wallFront;
        var back = wallBack == excludeTileIdx ? getPreviousInWall(excludeTileIdx) : wallBack;
        if (front < 0 && back < 0) return -1;
        var a = TileIdxToWallIdxPlease(front);
        var c = StackBottom(a);
        var b = StackBottom(TileIdxToWallIdxPlease(back));
        if (back < 0) return RingDistance(p, c) <= 4 ? StackJoiningFront(a) : -1;
        if (front < 0) return RingDistance(p, b) <= 4 ? StackJoiningBack(back, b) : -1;

        var d = RingDistance(c, b);
        var e = RingDistance(p, c);
        var f = RingDistance(p, b);
        var inGap = c < b ? c < p && p < b : p < b || p > c;
        if (e <= 4 && f >= 1 && e <= Math.Max(f, d)) return StackJoiningFront(a);
        if (inGap || f > Math.Max(e, d)) return f <= 4 ? WrapWallIdx(b - 2) : -1;
        return f < 17 ? p : -1;
    }

    /// <summary>The stack a tile put at the front joins: the front's own when the front lies alone, else the next one up.</summary>
    static int StackJoiningFront(int frontWallIdx) => frontWallIdx % 2 == 0 ? frontWallIdx : WrapWallIdx(frontWallIdx + 1);

    /// <summary>The stack a tile put at the back joins: the back's own when the back lies alone, else the next one down.</summary>
    int StackJoiningBack(int back, int backStack) => isTopRow(back) ? WrapWallIdx(backStack - 2) : backStack;

    /// <summary>A tile dropped here may not join the wall.</summary>
    public bool AlignsWithForbiddenWall(Vector3 pos, int tileIdx) => CorrectAlignedWallIdx(GetAlignedWallIdx(pos), tileIdx) < 0;

    /// <summary>Where a tile dropped at the position lands on the wall: on the table, on a single tile or on a full stack.</summary>
    public Vector3 getAlignedWallPosition(Vector3 pos)
    {
        var p = GetAlignedWallIdx(pos);
        var w = CorrectAlignedWallIdx(p, -1);
        if (w < 0) w = p;
        var fs = StackBottom(TileIdxToWallIdxPlease(wallFront));
        var bs = StackBottom(TileIdxToWallIdxPlease(wallBack));
        var frontTop = isTopRow(wallFront);
        var backTop = isTopRow(wallBack);
        var level = 0;
        var k = w;
        if ((w == fs && !frontTop) || (w == bs && !backTop)) level = 1;
        else if ((w == fs && frontTop) || (w == bs && backTop) || (bs < w && w < fs && bs < fs)) level = 2;
        else if (fs < bs && (w > bs || w < fs)) level = 2;
        else k = w + 2;

        var basePosition = wallIdxToPosition(w);
        if (kongBoxed.Contains(WallIdxToTileIdxPlease(WrapWallIdx(k))))
            basePosition -= KONG_BOX_OFFSET * GetWallSectionDirection(wallIdxToWallSection(w));
        foreach (var loose in wallLoose)
        {
            if (!tileIdxToTileC.TryGetValue(loose, out var tile)) continue;
            var at = tile.Transform.Position;
            if (Vector3.Distance(new Vector3(at.X, WALL_ELEVATION, at.Z), basePosition) >= precision) continue;
            level = Math.Max(level, (int)MathF.Round((at.Y - WALL_ELEVATION) / Globals.tileHeight) + 1);
        }
        return basePosition with { Y = level * Globals.tileHeight + WALL_ELEVATION };
    }

    /// <summary>
    /// Where a stack dragged along its wall section lies: it moves at most the kong box offset, and when
    /// released it snaps into line (snapped true) or to the pushed-back place.
    /// </summary>
    public Vector3 projectPositionToWallGap(int tileIdx, Vector3 pos, Vector3 origPos, int wallSection,
        bool snapToFinalPosition, bool goBackToStart, out bool snappedToWholeWall)
    {
        var boxed = kongBoxed.Contains(tileIdx);
        if (goBackToStart)
        {
            snappedToWholeWall = !boxed;
            return origPos;
        }
        var start = wallIdxToPosition(getSectionStartWallIdx(wallSection));
        var unit = Vector3.Normalize(wallIdxToPosition(getBeyondSectionEndWallIdx(wallSection) - 2) - start);
        var u = Vector3.Dot(new Vector3(pos.X - start.X, WALL_ELEVATION - start.Y, pos.Z - start.Z), unit);
        var u0 = Vector3.Dot(new Vector3(origPos.X - start.X, WALL_ELEVATION - start.Y, origPos.Z - start.Z), unit);
        var low = boxed ? u0 : u0 - KONG_BOX_OFFSET;
        var high = boxed ? u0 + KONG_BOX_OFFSET : u0;
        var v = Math.Clamp(u, low, high);
        var nearLow = v - low < high - v;
        snappedToWholeWall = !nearLow || !snapToFinalPosition;
        var along = snapToFinalPosition ? (nearLow ? low : high) : v;
        return (start + unit * along) with { Y = origPos.Y };
    }
}
