using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;
using MahjongTable.Game.Persistence;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// What a click does to a tile: any tile away from the wall turns over; at the wall a stack shifts out
/// of line to open the wall or to mark a dora indicator, and a second click turns the indicator face up
/// and sideways while the stacks below it make room. Each goes to every device through the server, in
/// the order of the drops, since what a shift does depends on where the wall's ends are.
/// </summary>
public sealed partial class TileController
{
    /// <summary>The extra room a sideways dora indicator needs: its length, 0.042, less a wall tile's width.</summary>
    public const float DoraShiftDistance = 0.042f - WIDTH_WALL;

    /// <summary>The height step by which a stack shown sideways settles.</summary>
    public const float DORA_ELEVATION_ADJUSTMENT = 0.002996666f;

    /// <summary>A dora indicator lies at the size of a discard.</summary>
    public const float SCALE_DORA = SCALE_CEMETERY;

    /// <summary>How far a clicked stack moves out of the wall, towards the table centre.</summary>
    public const float STACK_SHIFT = 0.01f;

    /// <summary>How far the tile under a shown dora indicator moves out, and the heights that lay the two side by side.</summary>
    const float UNDER_DORA_SHIFT = 0.015f;
    const float UNDER_DORA_DROP = 0.0044066682f;
    const float UNDER_DORA_RISE = 0.018393332f;

    /// <summary>A tile dropped this far from the centre lies on one of the walls at ±x.</summary>
    const float SIDE_WALL_DEPTH = 0.22f;

    /// <summary>A tile that is not in the wall may be turned over.</summary>
    bool MayFlip => !isWall(GameObject.Tag);

    /// <summary>A top tile of a closed wall opens it; one near the back may show a dora indicator.</summary>
    bool MayShift
    {
        get
        {
            var table = GameController.one;
            return isWall(GameObject.Tag) && ((!table.IsWallOpen && table.isTopRow(myIdx)) || table.IsAvailableAtWallForDora(myIdx));
        }
    }

    /// <summary>The click on a tile, first that applies; whether it did something.</summary>
    public bool TryApplyClick()
    {
        var tag = GameObject.Tag;
        if (MayFlip) StartRoutine(FlipTheTile());
        else if (IsAvailableForClickOnly(tag)) ResetShiftedStack();
        else if (IsAvailableForDora(tag)) ClickForDora();
        else if (MayShift) ShiftStack(origPosition, false);
        else return false;
        return true;
    }

    /// <summary>
    /// Once this device owns the tile, every device turns it over from how it lies now: as its owner has
    /// it, not as this device saw it when pressed, while it was still following another owner's pose.
    /// </summary>
    IEnumerator FlipTheTile()
    {
        var claim = new OwnershipClaim(this);
        yield return Wait.Until(() => claim.IsGranted || claim.IsLost || TileReservation.One.ReservedForSomebodyElse(myIdx));
        if (!claim.IsGranted) yield break;
        ReloadManager.One.IsUp = true;
        SendInDropOrder(nameof(FlipTilePlease), Transform.Position, Transform.EulerAngles, Transform.LocalScale);
    }

    /// <summary>
    /// Turns the tile over where it lies. A hand tile turns face down or up in its hand; any other turns
    /// about its long axis, keeping its sideways look. A discard turned face up passes the turn on.
    /// </summary>
    [TableMessage]
    public void FlipTilePlease(Vector3 origPos, Vector3 origEuler, float origScale)
    {
        if (!IsFinitePoint(origPos) || !IsFinitePoint(origEuler) || !float.IsFinite(origScale) || origScale <= 0)
        {
            Device.Log.Warning($"{nameof(FlipTilePlease)} for tile {myIdx} dropped: a pose off the numbers");
            return;
        }
        if (!IsAllowed(Rules.MayFlip(CurrentMessage, this))) return;
        var tag = GameObject.Tag;
        // Put back into the wall before the flip arrived: a wall tile is not turned over.
        if (isWall(tag)) return;
        var table = GameController.one;
        var side = IsCounter(tag) ? CounterSide(origPos) : TableSide.GetSideOfTag(tag);
        var wasFaceDown = IsFaceDown(origEuler);
        Vector3 euler;
        if (IsHand(tag))
        {
            euler = EulerForHand(false, side, !wasFaceDown);
        }
        else
        {
            var sideways = _isSideways || _isJoined || (isCemetery(tag) && IsSideways(origEuler, side));
            euler = TurnEulerSideways(sideways, side, FlipEulerAngles(true, origEuler));
        }
        if (IsMine && !selected)
        {
            Transform.Position = origPos;
            UpdateTileRotationInHandPlease(euler);
        }
        SaveTilePlacement(origPos, euler, origScale);
        if (wasFaceDown && isCemetery(tag)) table.SwitchTurnIndicators(side);
    }

    /// <summary>The discard area a counter tile lies in; in the inner square, which belongs to nobody, its sender's.</summary>
    int CounterSide(Vector3 pos)
    {
        var side = DropZones.CemeteryStripSide(pos);
        return side >= 0 ? side : Math.Max(Network.Seats?.GetSideOfActor(CurrentMessage.SenderActor) ?? TableSide.LocalSide, 0);
    }

    /// <summary>Shifts this tile's stack, unless a shift of it is still being placed.</summary>
    public void ShiftStack(Vector3 origPos, bool andFlipTopTile)
    {
        if (_blockShiftStack) return;
        StartRoutine(ShiftStackPlease(origPos, andFlipTopTile));
    }

    /// <summary>Once this device owns both tiles of the stack, every device shifts it; a click that loses a tile to another player meanwhile is void.</summary>
    IEnumerator ShiftStackPlease(Vector3 origPos, bool andFlipTopTile)
    {
        if (GameController.one.GetOtherTileInSameStack(this) is not { } bottom) yield break;
        var claim = new OwnershipClaim(this, bottom);
        yield return Wait.Until(() => claim.IsGranted || claim.IsLost);
        if (!claim.IsGranted) yield break;
        SendInDropOrder(nameof(ShiftStackPrettyPlease), origPos, Transform.EulerAngles, Transform.LocalScale, bottom.Transform.EulerAngles, andFlipTopTile);
    }

    /// <summary>
    /// The stack of this top tile, on every device. Before any hand is shown (or while a stack is shifted):
    /// a closed wall opens here with the stack moved out; an opened wall closes again at its front; the
    /// shifted stack goes back into line; otherwise the stack is shifted out. With a flip, the top tile
    /// turns into (or back from) a dora indicator and the stacks below make (or give back) room. Once a
    /// hand is shown, a click on a face-up indicator turns the tile under it up beside it.
    /// </summary>
    [TableMessage]
    public void ShiftStackPrettyPlease(Vector3 origPos, Vector3 eulerTop, float scale, Vector3 eulerBottom, bool andFlipTopTile)
    {
        if (!IsFinitePoint(origPos) || !IsFinitePoint(eulerTop) || !IsFinitePoint(eulerBottom) || !float.IsFinite(scale) || scale <= 0)
        {
            Device.Log.Warning($"{nameof(ShiftStackPrettyPlease)} for tile {myIdx} dropped: a pose off the numbers");
            return;
        }
        if (!Rules.MayPlay(CurrentMessage)) return;
        var table = GameController.one;
        // The tile left the wall before the shift arrived: the order of the messages says it is gone.
        if (!isWall(GameObject.Tag) || !table.isTopRow(myIdx) || table.GetOtherTileInSameStack(this) is not { } bottom) return;
        var section = table.getWallSection(myIdx);
        var top = table.ExpectedTilePositionInWall(myIdx);
        var under = table.ExpectedTilePositionInWall(bottom.myIdx);
        var topEuler = eulerTop;
        var bottomEuler = eulerBottom;
        var newScale = scale;
        var outwards = TowardsCentre(section);
        if (!table.IsAnyHandRevealed || table.HasShiftedInWall)
        {
            if (!IsFaceDown(eulerBottom)) return;
            var turning = IsFaceDown(eulerTop);
            if (andFlipTopTile && !table.DoraShiftStaysOnTable(myIdx, !turning))
            {
                Device.Log.Warning($"{nameof(ShiftStackPrettyPlease)} for tile {myIdx} dropped: its dora shift would move stacks off the table");
                return;
            }
            if (table.AreAllTilesInWall && table.IsWallOpen)
            {
                if (myIdx != table.wallFront) return;
                table.HealWall();
            }
            else if (table.AreAllTilesInWall)
            {
                top += STACK_SHIFT * outwards;
                under += STACK_SHIFT * outwards;
                table.OpenWallAt(myIdx);
            }
            else if (table.HasShiftedInWall)
            {
                if (!table.IsShiftedInWall(myIdx)) return;
                table.ShiftStackAt(myIdx, true);
            }
            else
            {
                top += STACK_SHIFT * outwards;
                under += STACK_SHIFT * outwards;
                table.ShiftStackAt(myIdx, false);
            }
            if (andFlipTopTile)
            {
                table.ShiftWallForDora(myIdx, !turning);
                var direction = GameController.GetWallSectionDirection(section);
                topEuler = TurnEulerSideways(turning, section, FlipEulerAngles(true, eulerTop));
                bottomEuler = TurnEulerSideways(turning, section, eulerBottom);
                var s = turning ? 1 : -1;
                top += s * GetDoraPositionAdjustment(direction, true);
                under += s * GetDoraPositionAdjustment(direction, false);
                newScale = turning ? SCALE_DORA : SCALE_WALL;
            }
        }
        else
        {
            if (IsFaceDown(eulerTop)) return;
            var bottomWasFaceDown = IsFaceDown(eulerBottom);
            bottomEuler = FlipEulerAngles(true, eulerBottom);
            if (bottomWasFaceDown)
            {
                var v = UNDER_DORA_SHIFT * outwards;
                top += 1.5f * v - new Vector3(0, UNDER_DORA_DROP, 0);
                under += -0.5f * v + new Vector3(0, UNDER_DORA_RISE - UNDER_DORA_DROP, 0);
            }
        }
        // Recording the placements records the wall's new state with them.
        PlaceShiftedStackTile(top, topEuler, newScale);
        bottom.PlaceShiftedStackTile(under, bottomEuler, newScale);
    }

    /// <summary>Its owner turns and scales the tile at once and moves it a moment later; every device records where it goes.</summary>
    void PlaceShiftedStackTile(Vector3 position, Vector3 euler, float scale)
    {
        if (IsMine && !IsHeldLocally)
        {
            Transform.EulerAngles = euler;
            Transform.LocalScale = scale;
            AssignPositionPlease(position);
        }
        SaveTilePlacement(position, euler, scale);
    }

    /// <summary>From a section's wall towards the table centre.</summary>
    static Vector3 TowardsCentre(int section) => section switch
    {
        0 => new Vector3(0, 0, 1),
        1 => new Vector3(-1, 0, 0),
        2 => new Vector3(0, 0, -1),
        _ => new Vector3(1, 0, 0),
    };

    /// <summary>How far a tile of a dora indicator's stack moves: back by half the extra room, and down, the tile under it further.</summary>
    public static Vector3 GetDoraPositionAdjustment(Vector3 sectionDirection, bool isTopRow) =>
        -(sectionDirection * (DoraShiftDistance / 2) + new Vector3(0, (isTopRow ? 1 : 3) * DORA_ELEVATION_ADJUSTMENT, 0));

    /// <summary>A dora click: while another stack is shifted it only goes back; else the first click shifts this stack, the second turns its top tile.</summary>
    public void ClickForDora()
    {
        var table = GameController.one;
        if (table.HasShiftedInWall && !table.IsShiftedInWall(myIdx))
        {
            ResetShiftedDoraStack();
            return;
        }
        ShiftStack(origPosition, table.HasShiftedInWall);
    }

    /// <summary>The wall opened at a stack, with no tile taken yet, closes again at its front.</summary>
    public void ResetShiftedStack()
    {
        var table = GameController.one;
        if (!table.IsWallOpen || !table.AreAllTilesInWall) return;
        if (table.WallFrontTile?.GetBehaviour<TileController>() is { } front) front.ShiftStack(front.Transform.Position, false);
    }

    /// <summary>The shifted stack goes back into line.</summary>
    public static void ResetShiftedDoraStack()
    {
        if (GameController.one.WallShiftedTile?.GetBehaviour<TileController>() is { } shifted) shifted.ShiftStack(shifted.Transform.Position, false);
    }

    /// <summary>The wall's gap has closed: this tile, whose stack was shifted out when the wall was opened, goes back into line.</summary>
    public void EnsureShiftedBack()
    {
        var position = GameController.one.ExpectedTilePositionInWall(myIdx);
        if (IsMine) AssignPositionPlease(position);
        SaveTilePlacement(position, PlacedEuler, PlacedScale);
    }

    /// <summary>Lays a wall tile at a place: its owner moves it, every device records it.</summary>
    public void PlaceInWall(Vector3 position, Vector3 euler, float scale) => LayOut(position, euler, scale);

    /// <summary>
    /// A tile put back into the wall lies face down along it, at the wall's scale; its sender carries it
    /// into place. The position comes from another device.
    /// </summary>
    [TableMessage]
    public void fixTilePlacementOnWall(Vector3 newPos)
    {
        if (!IsFinitePoint(newPos) || MathF.Max(MathF.Abs(newPos.X), MathF.Abs(newPos.Z)) > Globals.tableLimit)
        {
            Device.Log.Warning($"{nameof(fixTilePlacementOnWall)} for tile {myIdx} dropped: position {newPos} is off the table");
            return;
        }
        if (!Rules.MayPlace(CurrentMessage, this, GameController.WALL_TAG)) return;
        var euler = new Vector3(180, MathF.Abs(newPos.X) > SIDE_WALL_DEPTH ? 90 : 180, 0);
        if (IsMine && !selected)
        {
            Transform.EulerAngles = euler;
            Transform.LocalScale = SCALE_WALL;
        }
        SaveTilePlacement(newPos, euler, SCALE_WALL);
    }

    /// <summary>
    /// A tile dropped as a counter goes to the first free slot of the local discard area after the own
    /// last discard, face up unless it was face down and is not the tile to turn up.
    /// </summary>
    public void PlaceCounterTile(int idxToFlipUp)
    {
        var side = TableSide.LocalSide;
        if (!TableSide.IsSide(side)) return;
        var start = Math.Max(PositionToCemeterySlot(Transform.Position, side), 0);
        if (GameController.one.LastInCemetery(side)?.GetBehaviour<TileController>() is { } last)
            start = Math.Max(start, PositionToCemeterySlot(last.PlacedPosition, side) + 1);
        var taken = TilesTagged(GameController.COUNTER_TAG).Where(tile => tile != this)
            .Select(tile => PositionToCemeterySlot(tile.PlacedPosition, side)).ToHashSet();
        var slot = start;
        while (taken.Contains(slot)) slot++;
        var euler = FlipEulerAngles(IsFaceDown(Transform.EulerAngles) && myIdx != idxToFlipUp, new Vector3(0, SideToRoty(side), 0));
        SendInDropOrder(nameof(PlaceCounterTilePlease), CemeterySlotToPosition(slot, side, 0), euler);
    }

    [TableMessage]
    public void PlaceCounterTilePlease(Vector3 newPos, Vector3 newEuler)
    {
        if (!IsFinitePoint(newPos) || !IsFinitePoint(newEuler))
        {
            Device.Log.Warning($"{nameof(PlaceCounterTilePlease)} for tile {myIdx} dropped: a pose off the numbers");
            return;
        }
        if (!Rules.MayPlace(CurrentMessage, this, GameController.COUNTER_TAG)) return;
        if (IsMine && !selected)
        {
            Transform.Position = newPos;
            Transform.EulerAngles = newEuler;
            Transform.LocalScale = SCALE_CEMETERY;
        }
        SaveTilePlacement(newPos, newEuler, SCALE_CEMETERY);
    }

    static bool IsFinitePoint(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
