using System.Collections;
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Persistence;
using MahjongTable.Game.Ui;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The local player's hand on a tile: a press given by the table's dispatch starts a drag, the tile
/// follows the pointer directly on this device (the others see it through its pose), and the release
/// is a click, a cancelled move or a drop. A drop works out the tile's new place and sends it, with
/// the lay-outs of the areas it touches; until the server has ordered it the tile lies where it was let go.
/// </summary>
public sealed partial class TileController
{
    const float POSITION_EPSILON = 1e-5f;

    /// <summary>An own hand tile held still this long before it is let go turns over; a quick click on it does nothing.</summary>
    public const float TURN_HOLD_SECONDS = 0.6f;
    const float HAND_CATCH_UP_DEPTH = 0.358f;
    const float SHADOW_DEPTH = 0.305f;

    public bool selected;
    float _timeSelected;
    Vector3 _origOffset;
    public Vector3 origPosition;
    float _origLocalScale;
    bool _originallyShadowed;
    public Vector3 origMousePosition;
    bool _isTouch;
    Vector3 _lastPointer;
    bool _turningIntoShadow;
    bool _dropPending;
    bool _dropSent;
    Routine? _dropRoutine;
    readonly HandArranger _handArranger = new();
    readonly ExposedAreaArranger _exposedAreaArranger = new();

    /// <summary>The local player is dragging the tile.</summary>
    public bool IsDragging => selected;

    /// <summary>The tile was dropped here and waits for the server to order its messages.</summary>
    public bool IsDropPending => _dropPending;

    /// <summary>
    /// The local player holds the tile, or has let it go and its move is not sent yet: layouts leave it
    /// under their hand. Once sent, the move follows in the server's order whatever a layout does to the
    /// tile meanwhile, and the drop's own layouts must place it like any other tile.
    /// </summary>
    public bool IsHeldLocally => selected || (_dropPending && !_dropSent);

    /// <summary>
    /// A press that the table's dispatch gave to this tile. A tile the local player may take starts a
    /// drag; a wall stack near the back end starts a push along the wall; a wall tile that can only be
    /// clicked waits for its release.
    /// </summary>
    public void doMouseButtonDown(Vector3 mousePosition, TileController? altTc)
    {
        // The alternative, a tile that could only be clicked, remembers where it lies for a click on release.
        _altTc = altTc;
        if (altTc != null) altTc.origPosition = altTc.Transform.Position;
        if (_dropPending || selectedForKongBoxing || _selectedForResetShiftedStack || _selectedForDora) return;
        if (!(IsAvailableForDrawing || IsAvailableForAnyPurpose))
        {
            var tag = GameObject.Tag;
            if (IsAvailableForKongBoxing) startKongBoxing(mousePosition);
            else if (IsAvailableForClickOnly(tag)) _selectedForResetShiftedStack = true;
            else if (IsAvailableForDora(tag)) _selectedForDora = true;
            if (_selectedForResetShiftedStack || _selectedForDora) startClickOnly(mousePosition);
            return;
        }
        Reserve();
        CancelCemeteryScaling();
        _travelToWall.Cancel();
        _timeSelected = 0;
        selected = true;
        origMousePosition = mousePosition;
        _lastPointer = mousePosition;
        _isTouch = Device.Input.TouchCount > 0;
        origPosition = Transform.Position;
        _origLocalScale = Transform.LocalScale;
        _originallyShadowed = _shadowTile != null;
        _origOffset = getMouseHitPosition(TouchShifter.AdjustedTouchPosition(mousePosition, true)) is { } hit ? origPosition - hit : Vector3.Zero;
        _handArranger.Start(this);
        _exposedAreaArranger.Start(this, ExposedArea);
        PointerController.Active?.Attach((_shadowTile ?? GameObject).Transform, GameObject, true);
    }

    /// <summary>A row of the local player's was laid out afresh while they drag a tile: its previews start again from the rows' new places.</summary>
    internal static void RestartPreviews()
    {
        foreach (var tile in GameController.one.TileControllers)
        {
            if (!tile.selected) continue;
            tile._handArranger.Restart();
            tile._exposedAreaArranger.Restart(ExposedArea);
        }
    }

    /// <summary>The table point under a screen point, through the tiles, brought down to the table's level.</summary>
    public static Vector3? getMouseHitPosition(Vector3 screenPosition)
    {
        if (Globals.GetHitPositionIgnoringTiles(screenPosition) is not { } hit || Globals.myCamera == null) return null;
        return ProjectPositionToLevel(hit, Globals.myCamera.Transform.Position);
    }

    /// <summary>Moves a point along the line from the camera through it to height 0.</summary>
    public static Vector3 ProjectPositionToLevel(Vector3 p, Vector3 camera) => ProjectPositionToHeight(p, camera, 0);

    /// <summary>Moves a point along the line from the camera through it to a height.</summary>
    static Vector3 ProjectPositionToHeight(Vector3 p, Vector3 camera, float height) =>
        p.Y == camera.Y ? p : p + (p - camera) * ((height - p.Y) / (p.Y - camera.Y));

    /// <summary>
    /// Where a carried tile is seen on the table by the local player: on the line of sight through it, at
    /// the height of a tile lying there. Carried above the table, a tile looks further off than the point
    /// under it (over the meld row while above the hand), and a player lets go where they see it; so the
    /// drop, the area outlines and the room the rows make go by this point. A tile pulled off the table
    /// edge is where it is.
    /// </summary>
    public static Vector3 SeenOnTable(Vector3 carried)
    {
        if (Globals.myCamera is not { } camera || MathF.Max(MathF.Abs(carried.X), MathF.Abs(carried.Z)) == TILE_OFF_TABLE) return carried;
        return ProjectPositionToHeight(carried, camera.Transform.Position, ELEVATION_CEMETERY);
    }

    /// <summary>Where to carry a tile for the local player to see it over a table point: on the line of sight through it, at the height a tile is carried there.</summary>
    public static Vector3 CarriedOver(Vector3 target)
    {
        var on = target with { Y = ELEVATION_CEMETERY };
        if (Globals.myCamera is not { } camera) return on;
        var side = TableSide.ViewSide;
        var depth = LocalFrame.Depth(on, side);
        var lift = LiftHeight(depth, MathF.Abs(LocalFrame.Lateral(on, side)), -depth, MathF.Max(MathF.Abs(on.X), MathF.Abs(on.Z)));
        return ProjectPositionToHeight(on, camera.Transform.Position, lift);
    }

    /// <summary>One frame of the drag: a release or a second finger ends it; else the tile is kept and follows the pointer.</summary>
    void UpdateDrag()
    {
        if (!selected) return;
        _timeSelected += Device.Clock.DeltaTime;
        var input = Device.Input;
        var doubleTouch = input.TouchCount > 1 && _timeSelected < Globals.MAX_DOUBLE_TOUCH_TIME;
        var pressGoesOn = _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
        if (pressGoesOn) _lastPointer = Globals.MousePosition;
        if (doubleTouch || !pressGoesOn)
        {
            ReleaseDrag(doubleTouch);
            return;
        }
        if (TileReservation.One.ReservedForSomebodyElse(myIdx))
        {
            // Another player grabbed it first: it goes back where the table has it, and moves on under their hand.
            EndTileDragging();
            DropTileToOriginalPosition();
            Release();
            return;
        }
        ensureOwnership();
        // Until the service hands the tile over, its old owner's pose must not pull it from under the pointer.
        if (!IsMine) Follower.Clear();
        follow();
    }

    /// <summary>The tile follows the pointer over the table, lifted over the walls, within the table's limits.</summary>
    void follow()
    {
        if (getMouseHitPosition(TouchShifter.AdjustedTouchPosition(_lastPointer, true)) is not { } hit) return;
        var side = TableSide.ViewSide;
        var current = Transform.Position;
        var d = LocalFrame.Depth(current, side);
        var l = MathF.Abs(LocalFrame.Lateral(current, side));
        var m = MathF.Max(MathF.Abs(current.X), MathF.Abs(current.Z));
        var dist = Vector3.Distance(current, origPosition);

        var target = CombineWithOrigOffset(hit, side);
        var lift = LiftHeight(d, l, -d, m);
        var y = Lerp(origPosition.Y, lift, dist / lift);
        var depthLimit = IsInLocalHand ? TILE_OFF_TABLE : Globals.tableLimit;
        var clamped = LocalFrame.Point(side,
            Math.Clamp(LocalFrame.Depth(target, side), -depthLimit, depthLimit),
            Math.Clamp(LocalFrame.Lateral(target, side), -Globals.tableLimit, Globals.tableLimit), y);

        Vector3 next;
        if (isAcceptableDestination(clamped)) next = clamped;
        else if (isAcceptableDestination(clamped with { X = current.X })) next = clamped with { X = current.X };
        else if (isAcceptableDestination(clamped with { Z = current.Z })) next = clamped with { Z = current.Z };
        else return;

        Transform.Position = next;
        var seen = SeenOnTable(next);
        _handArranger.Update(seen);
        _exposedAreaArranger.Update(seen);
        AreaHighlighter.One?.Activate(getTagFromPositionPlease(seen));

        if (_shadowTile == null && !_turningIntoShadow && isWall(GameObject.Tag) && !TileReservation.One.ReservedForSomebodyElse(myIdx) &&
            (d > SHADOW_DEPTH || (Vector3.DistanceSquared(origPosition, next) > SQR_SHOW_SHADOW_DISTANCE &&
                                  (d > OFFSET_EXPOSED + 0.025f || GameController.one.IsRevealableFromWall(myIdx)))))
            StartRoutine(FromWallToShadow());
        RotateShadowForDroppingOff();
    }

    /// <summary>
    /// The pointer's point plus the offset of the press; a tile picked up with the pointer nearer the
    /// player than the tile catches up with the pointer as it nears the drop-off line.
    /// </summary>
    Vector3 CombineWithOrigOffset(Vector3 hit, int side)
    {
        var target = hit + _origOffset;
        var origDepth = LocalFrame.Depth(origPosition, side);
        var offsetDepth = LocalFrame.Depth(_origOffset, side);
        var hitDepth = LocalFrame.Depth(hit, side);
        var m0 = MathF.Max(origDepth, HAND_CATCH_UP_DEPTH);
        if (offsetDepth >= 0 || hitDepth <= m0) return target;
        var s = m0 >= TILE_OFF_TABLE ? 1 : (hitDepth - m0) / (TILE_OFF_TABLE - m0);
        var towardsPlayer = LocalFrame.Point(side, 1, 0, 0);
        return target + towardsPlayer * Lerp(0, -offsetDepth, s);
    }

    /// <summary>High over any of the four walls, low elsewhere, lower still near the centre.</summary>
    static float LiftHeight(float d, float l, float f, float m)
    {
        const float a = OFFSET_WALL - 0.015f;
        const float b = OFFSET_EXPOSED;
        var h1 = Lerp(LIFT_HIGH, LIFT_LOW, (d - (b - 0.005f)) / 0.01f);
        var h2 = Lerp(LIFT_HIGH, LIFT_LOW, (a - d) / 0.01f);
        var r = MathF.Min(h1, h2);
        if (d <= a) r = MathF.Max(r, MathF.Max(Lerp(LIFT_HIGH, LIFT_LOW, (a - l) / 0.01f), Lerp(LIFT_HIGH, LIFT_LOW, (a - f) / 0.01f)));
        var hc = Lerp(LIFT_LOW, LIFT_SUPER_LOW, (0.05f - m) / 0.03f);
        return r == LIFT_LOW ? hc : r;
    }

    static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0, 1);

    /// <summary>The central square, or the local player's own zone beyond the wall.</summary>
    static bool isAcceptableDestination(Vector3 p) =>
        (MathF.Abs(p.X) <= OFFSET_EXPOSED && MathF.Abs(p.Z) <= OFFSET_EXPOSED) || LocalFrame.Depth(p, TableSide.ViewSide) > WallTip;

    /// <summary>Once the local device owns the drawn tile, the local player sees it as in the hand while it is still tagged "Wall" for all.</summary>
    IEnumerator FromWallToShadow()
    {
        _turningIntoShadow = true;
        yield return Wait.Until(() => IsMine || !selected);
        _turningIntoShadow = false;
        if (!selected || !isWall(GameObject.Tag)) yield break;
        GameController.one.AreWallCountLabelsShown = false;
        AddLayerPlease();
        UpdateTileScaleInHand();
        PointerController.Active?.MoveTo(_shadowTile!.Transform, GameObject);
    }

    /// <summary>A face-up own hand tile on the drop-off line shows its shadow lying flat, face up, as it will lie among the melds.</summary>
    void RotateShadowForDroppingOff()
    {
        if (_shadowTile == null || !IsInLocalHand || IsFaceDown(Transform.EulerAngles)) return;
        var hand = EulerForShadow;
        _shadowTile.Transform.EulerAngles = IsOnDropOffLine ? hand with { X = 0 } : hand;
    }

    /// <summary>The drag is over: the previews go back.</summary>
    void EndTileDragging()
    {
        selected = false;
        PointerController.Active?.Detach();
        _handArranger.Cancel();
        _exposedAreaArranger.Cancel();
        AreaHighlighter.One?.Deactivate();
    }

    /// <summary>
    /// The release: a second finger, or a chat being written, puts the tile back; an unmoved press clicks
    /// (an own hand tile only when it was held still for a moment, so that picking it up and putting it
    /// down never turns it); a real move drops it.
    /// </summary>
    void ReleaseDrag(bool doubleTouch)
    {
        EndTileDragging();
        var dragging = _shadowTile != null || Globals.isDrag(origMousePosition, _lastPointer, _isTouch);
        var click = Vector3.Distance(Transform.Position, origPosition) <= POSITION_EPSILON && Globals.isClick(origMousePosition, _lastPointer, _isTouch);
        if (doubleTouch || ChatBox.OneOrNull?.IsActive == true || TileReservation.One.ReservedForSomebodyElse(myIdx)) DropTileToOriginalPosition();
        else if (click && _altTc?.TryApplyClick() == true) Transform.Position = PlaceToReturnTo;
        else if (click && IsInLocalHand && _timeSelected < TURN_HOLD_SECONDS) Transform.Position = PlaceToReturnTo;
        else if (click && TryApplyClick()) Transform.Position = PlaceToReturnTo;
        else if (!dragging) Transform.Position = PlaceToReturnTo;
        else
        {
            dropTheTile();
            return;
        }
        Release();
    }

    /// <summary>Another player's move of this tile was ordered first: the local player's move gives way.</summary>
    void YieldToOtherPlayersMove()
    {
        if (CurrentMessage.SenderActor != Network.LocalActor) GiveUpLocalMove();
    }

    /// <summary>
    /// A move of this tile that every device orders before the local player's own: a drag of it here
    /// ends where the tile now is, and a drop of it not yet sent is given up. A deal is such a move,
    /// whoever dealt.
    /// </summary>
    public void GiveUpLocalMove()
    {
        if (selected)
        {
            EndTileDragging();
            Release();
        }
        if (_dropPending && !_dropSent)
        {
            StopRoutine(_dropRoutine);
            _dropPending = false;
            Release();
        }
    }

    /// <summary>
    /// Where a tile let go without a move goes back to: an own hand tile where it stood (its player may
    /// have sorted the hand, which only moves it here); any other where the table has it, which a tile
    /// pressed while it was still following another owner's pose had not reached on this device.
    /// </summary>
    Vector3 PlaceToReturnTo => _originallyShadowed ? origPosition : PlacedPosition;

    /// <summary>Back where it was picked up, at its scale, shown as it was.</summary>
    void DropTileToOriginalPosition()
    {
        if (!_originallyShadowed) ResetLayer();
        Transform.Position = PlaceToReturnTo;
        Transform.LocalScale = _origLocalScale;
    }

    public void dropTheTile()
    {
        _dropPending = true;
        _dropSent = false;
        _dropRoutine = StartRoutine(ReleasedAfter(dropTheTilePlease()));
    }

    /// <summary>
    /// The drop holds the tile until its move is sent: the table refuses a move of a tile another side
    /// holds, so a grab between the release and the move would otherwise take the tile from under it.
    /// </summary>
    IEnumerator ReleasedAfter(IEnumerator drop)
    {
        yield return drop;
        Release();
    }

    /// <summary>
    /// Once this device owns the tile: its new tag and the lay-outs of the areas the move touches, sent
    /// in this order through the server. A tile laid on the wall travels into line on this device.
    /// </summary>
    IEnumerator dropTheTilePlease()
    {
        ensureOwnership();
        var reservations = TileReservation.One;
        // It comes down where the player sees it, along their line of sight.
        var letGo = SeenOnTable(Transform.Position);
        Transform.Position = letGo;
        while (!IsMine && !GameObject.IsDestroyed && !reservations.ReservedForSomebodyElse(myIdx))
        {
            // Until the tile is handed over, the old owner's pose must not carry it off from where it was let go.
            Follower.Clear();
            Transform.Position = letGo;
            yield return Wait.Frame;
        }
        if (!IsMine || GameObject.IsDestroyed)
        {
            // Another player took the tile before it was handed over here: their move stands.
            _dropPending = false;
            yield break;
        }
        // One pose interval, so the poses of where the tiles were let go leave before the drop's messages
        // and every device reads the same positions when it lays the areas out.
        yield return Wait.Seconds(1f / Network.PoseSendRate);
        Transform.Position = letGo;
        ReloadManager.One.IsUp = true;
        var table = GameController.one;
        var local = TableSide.LocalSide;
        var oldTag = GameObject.Tag;
        var newTag = GetTagForDropping(this, out var isRiichi);
        if (table.IsLocalHandRevealed && isCemetery(oldTag) && isCemetery(newTag))
        {
            DropTileToOriginalPosition();
            _dropPending = false;
            yield break;
        }
        var flipUp = isWall(oldTag) ? myIdx : -1;
        var handIdx = isOwnHand(newTag) ? myIdx : -1;
        var riichiIdx = isRiichi ? myIdx : -1;
        if (IsHand(oldTag) && IsHand(newTag))
        {
            _dropSent = true;
            fixPlayerTileSpacing(local, -1);
            yield break;
        }
        _dropSent = true;
        var timestamp = Network.ServerTimestamp;
        if (isWall(newTag))
        {
            SendInDropOrder(nameof(removeTagMsg));
            var aligned = table.getAlignedWallPosition(Transform.Position);
            _travelToWall.Start(aligned, Transform);
            SendInDropOrder(nameof(addTagMsg), GameController.WALL_TAG, aligned, timestamp, local);
            SendInDropOrder(nameof(fixTilePlacementOnWall), aligned);
        }
        else
        {
            SendInDropOrder(nameof(updateTagMsg), newTag, Transform.Position, timestamp, local);
        }
        if (IsCounter(newTag)) PlaceCounterTile(flipUp);
        if (isCemetery(newTag) || (table.DiscardsAsCountersMode && isCemetery(oldTag)))
            fixPlayerCemeterySpacing(flipUp, riichiIdx);
        fixPlayerExposedSpacing(local, isExposed(newTag) ? flipUp : -1);
        fixPlayerTileSpacing(local, handIdx);
        if (!table.AreAllTilesInWall) table.AreWallCountLabelsShown = false;
    }
}
