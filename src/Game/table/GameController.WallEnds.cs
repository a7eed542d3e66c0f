using MahjongTable.Engine;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game;

/// <summary>
/// Where the wall is open and how its ends move as tiles leave and join it, and the tests by which
/// the tiles decide what a player may do with a wall tile. The front is drawn downwards in wall
/// index, the back upwards; the taken tiles form a growing gap between them.
/// </summary>
public sealed partial class GameController
{
    Dictionary<int, GameObject> tileIdxToTileC = new();
    HashSet<int> wallLoose => _state.Wall.Loose;
    HashSet<int> kongBoxed => _state.Wall.KongBoxed;

    /// <summary>The tile at the front end (the next drawn), −1 when the wall is closed or exhausted there.</summary>
    public int wallFront { get => _state.Wall.Front; private set => _state.Wall.Front = value; }

    /// <summary>The tile at the back end (replacement tiles), −1 likewise.</summary>
    public int wallBack { get => _state.Wall.Back; private set => _state.Wall.Back = value; }

    public IReadOnlyCollection<int> WallLoose => wallLoose;

    /// <summary>No end exists and the first slot holds its tile: nobody has taken a tile since the wall was built.</summary>
    public bool IsWallClosed => wallFront < 0 && wallBack < 0 && WallIdxToTileIdxPlease(0) >= 0;

    public bool IsWallOpen => !IsWallClosed;

    /// <summary>Closed, or opened at a stack without any tile having left.</summary>
    public bool AreAllTilesInWall
    {
        get
        {
            if (IsWallClosed) return true;
            if (wallFront < 0) return false;
            return wallBack >= 0 && wallBack == getPreviousInWallOnSameLevel(wallFront);
        }
    }

    public GameObject? WallFrontTile => tileIdxToTileC.GetValueOrDefault(wallFront);

    public GameObject? WallShiftedTile => tileIdxToTileC.GetValueOrDefault(_state.Wall.Shifted);

    public bool HasShiftedInWall => _state.Wall.Shifted >= 0;

    public bool IsShiftedInWall(int tileIdx) => tileIdx == _state.Wall.Shifted;

    /// <summary>
    /// Enters a tile object when it comes into being. A tile of a newly built wall lies in the slot of its
    /// own index; a tile re-created from a snapshot gets its slot from its snapshot record. The index may
    /// come from another device: one outside the set, or of a tile that is here already, is refused.
    /// </summary>
    public bool registerTileControl(GameObject tile, int tileIdx, bool isReload)
    {
        if (tileIdx < 0 || tileIdx >= NumTiles)
        {
            Device.Log.Warning($"a tile with the index {tileIdx} is not part of a set of {NumTiles}; refused");
            return false;
        }
        if (tileIdxToTileC.TryGetValue(tileIdx, out var known) && known != tile && !known.IsDestroyed)
        {
            // A device waiting to be given the table takes the room's objects as they come: a reload under
            // way leaves the old copy and the rebuilt one in the room for a moment, the rebuilt one last.
            if (!ReloadManager.One.HoldsTable)
            {
                known.SetActive(false);
                ReloadManager.One.RemoveNetworkedObject(known);
            }
            else
            {
                Device.Log.Warning($"a second tile with the index {tileIdx} ({tile.Name}) is refused");
                return false;
            }
        }
        tileIdxToTileC[tileIdx] = tile;
        if (!isReload) PlaceInWall(tileIdx, tileIdx);
        return true;
    }

    /// <summary>May be drawn: a loose tile, a top tile of a closed wall, or an end of the open wall.</summary>
    public bool isAvailableAtWall(int tileIdx)
    {
        if (tileIdx < 0) return false;
        if (wallLoose.Contains(tileIdx)) return true;
        if (IsWallClosed && isTopRow(tileIdx)) return true;
        if (tileIdx == _state.Wall.Shifted) return false;
        return tileIdx == wallFront || (tileIdx == wallBack && !BackFollowsFront);
    }

    /// <summary>The back lies right behind the front: taking it would take the front's stack apart.</summary>
    bool BackFollowsFront => getPreviousInWall(wallFront) == wallBack || getPreviousInWallOnSameLevel(wallFront) == wallBack;

    public bool IsRevealableFromWall(int tileIdx) => tileIdx >= 0 && tileIdx == wallFront && !BackFollowsFront;

    /// <summary>A top tile 5 to 8 stacks from the back, with enough wall left before the front.</summary>
    public bool isAvailableAtWallForKongBoxing(int tileIdx)
    {
        if (AreAllTilesInWall || !isTopRow(tileIdx)) return false;
        var a = GetWallDistanceBetween(tileIdx, wallBack);
        var b = GetWallDistanceBetween(tileIdx, wallFront);
        var c = GetWallDistanceBetween(wallBack, wallFront);
        return a >= 10 && a <= 16 && b > 5 && Math.Max(b, c) >= a && c > 3;
    }

    public bool IsAvailableAtWallForClickOnly(int tileIdx) =>
        AreAllTilesInWall && IsWallOpen && isTopRow(tileIdx) && tileIdx != wallFront;

    public bool IsAvailableAtWallForDora(int tileIdx)
    {
        if (AreAllTilesInWall || !isTopRow(tileIdx)) return false;
        var a = GetWallDistanceBetween(tileIdx, wallBack);
        if (a > 16) return false;
        var nearer = a < Math.Max(GetWallDistanceBetween(tileIdx, wallFront), GetWallDistanceBetween(wallBack, wallFront));
        return nearer || (tileIdx == wallFront && IsAnyHandRevealed);
    }

    /// <summary>
    /// A tile leaves the wall: the end it was taken from moves on, or it breaks a closed wall. An end that
    /// reaches the shifted stack puts it back into line.
    /// </summary>
    void TakeFromWall(int tileIdx, int responsibleSideOrUnknown)
    {
        if (!wallLoose.Remove(tileIdx))
        {
            if (tileIdx == wallFront)
            {
                var next = getNextInWall(tileIdx);
                if (isTopRow(next) && wallBack == getNextInWall(next)) next = wallBack;
                wallFront = next;
                EnsureUnshifted(wallFront, responsibleSideOrUnknown);
            }
            else if (tileIdx == wallBack)
            {
                wallBack = getPreviousInWall(tileIdx);
                EnsureUnshifted(wallBack, responsibleSideOrUnknown);
            }
            else if (IsWallClosed)
            {
                wallFront = getNextInWall(tileIdx);
                wallBack = getPreviousInWallOnSameLevel(tileIdx);
            }
        }
        var w = TileIdxToWallIdxPlease(tileIdx);
        if (w < 0) return;
        tileIdxToWallIdx[tileIdx] = -1;
        wallIdxToTileIdx[w] = -1;
    }

    /// <summary>
    /// A tile joins the wall: put back just above the front or just below the back it becomes that end;
    /// anywhere else it lies loose on the wall. An occupied slot is never taken over. When the gap closes
    /// the wall is whole again and the front's stack, shifted out when the wall was opened, goes back into line.
    /// </summary>
    void PutIntoWall(int tileIdx, System.Numerics.Vector3 newPos)
    {
        var frontSlot = WrapWallIdx(TileIdxToWallIdxPlease(wallFront) + 1);
        var backWallIdx = TileIdxToWallIdxPlease(wallBack);
        var backSlot = WrapWallIdx(isTopRow(wallBack) ? backWallIdx - 3 : backWallIdx + 1);
        if (IsFreeSlotAt(frontSlot, newPos, pulledBack: false))
        {
            wallFront = tileIdx;
            PlaceInWall(tileIdx, frontSlot);
        }
        else if (IsFreeSlotAt(backSlot, newPos, pulledBack: kongBoxed.Contains(wallBack)))
        {
            if (kongBoxed.Contains(wallBack)) kongBoxed.Add(tileIdx);
            wallBack = tileIdx;
            PlaceInWall(tileIdx, backSlot);
        }
        else
        {
            wallLoose.Add(tileIdx);
            return;
        }
        var gapClosed = isTopRow(wallFront) && isTopRow(wallBack)
            && TileIdxToWallIdxPlease(wallFront) == WrapWallIdx(TileIdxToWallIdxPlease(wallBack) - 2);
        if (gapClosed)
        {
            var frontPartner = getOtherInSameWallStack(wallFront);
            HealWall();
            TileC(frontPartner)?.EnsureShiftedBack();
        }
    }

    bool IsFreeSlotAt(int wallIdx, System.Numerics.Vector3 pos, bool pulledBack)
    {
        if (wallIdx < 0 || WallIdxToTileIdxPlease(wallIdx) >= 0) return false;
        var slot = wallIdxToPosition(wallIdx);
        if (pulledBack) slot -= KONG_BOX_OFFSET * GetWallSectionDirection(wallIdxToWallSection(wallIdx));
        return System.Numerics.Vector3.Distance(pos, slot) < precision;
    }

    /// <summary>Whether the periodic snapshot is worth keeping: more than four tiles were taken since the wall was opened.</summary>
    public bool GameIsWorthSaving
    {
        get
        {
            if (IsWallClosed) return false;
            if (wallFront < 0 || wallBack < 0) return true;
            var f = TileIdxToWallIdxPlease(wallFront);
            var b = TileIdxToWallIdxPlease(wallBack);
            if (f < b) f += NumTiles;
            var backOnTop = isTopRow(wallBack) ? 1 : 0;
            return b + NumTiles - 2 * backOnTop - f > 4;
        }
    }
}
