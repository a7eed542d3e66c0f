using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The presses on wall tiles that are not drags: pushing a group of stacks at the back end along the
/// wall into the kong box or back into line, and the click-only press that shifts a stack or resets
/// the opened wall. Both are carried frame by frame on the local device; their results go to all.
/// </summary>
public sealed partial class TileController
{
    public bool selectedForKongBoxing;
    bool _selectedForResetShiftedStack;
    bool _selectedForDora;
    TileController? _altTc;
    List<TileController> _kongBoxAttached = new();

    /// <summary>A press on a wall stack that can be pushed along the wall: it and the stacks it pulls follow the pointer.</summary>
    public void startKongBoxing(Vector3 mousePosition)
    {
        ensureOwnership();
        selectedForKongBoxing = true;
        BeginPress(mousePosition);
        PointerController.Active?.Attach(Transform, GameObject, false);
        _kongBoxAttached = GameController.one.getAttachedTileCsForKongBoxing(myIdx);
        foreach (var tile in _kongBoxAttached) tile.prepareToReposition();
    }

    /// <summary>A press on a wall tile that can only be clicked.</summary>
    void startClickOnly(Vector3 mousePosition)
    {
        ensureOwnership();
        PointerController.Active?.Attach(Transform, GameObject, false);
        BeginPress(mousePosition);
    }

    void BeginPress(Vector3 mousePosition)
    {
        _timeSelected = 0;
        origMousePosition = mousePosition;
        _lastPointer = mousePosition;
        _isTouch = Device.Input.TouchCount > 0;
        origPosition = Transform.Position;
    }

    public void prepareToReposition()
    {
        ensureOwnership();
        origPosition = Transform.Position;
    }

    public void repositionBy(Vector3 displacement)
    {
        if (IsMine) Transform.Position = origPosition + displacement;
    }

    /// <summary>
    /// The stack under the pointer, kept on its wall within the kong box's reach; when snapping, it and
    /// its group go into the kong box or back into line, and every device learns which.
    /// </summary>
    public void followTheMouseForKongBoxing(bool snapToFinalPosition, bool goBackToOriginal)
    {
        var table = GameController.one;
        if (table.IsAnyHandRevealed) return;
        var point = getMouseHitPosition(_lastPointer);
        if (point == null && !snapToFinalPosition) return;
        var wasBoxed = table.KongBoxed.Contains(myIdx);
        var position = table.projectPositionToWallGap(myIdx, point ?? origPosition, origPosition, table.getWallSection(myIdx),
            snapToFinalPosition, goBackToOriginal || point == null, out var snappedToWholeWall);
        if (IsMine) Transform.Position = position;
        var displacement = position - origPosition;
        foreach (var tile in _kongBoxAttached) tile.repositionBy(displacement);
        var boxed = !snappedToWholeWall;
        if (!snapToFinalPosition) return;
        if (boxed == wasBoxed)
        {
            // Nothing changes on the table: the stacks lie where the table has them, which a message may
            // have changed while they were held (a dora indicator's room).
            foreach (var stackTile in _kongBoxAttached.Append(this))
                if (stackTile.IsMine) stackTile.Transform.Position = stackTile.PlacedPosition;
            return;
        }
        table.setKongBoxed(myIdx, boxed);
        foreach (var tile in _kongBoxAttached) table.setKongBoxed(tile.myIdx, boxed);
    }

    public void endKongBoxing()
    {
        selectedForKongBoxing = false;
        PointerController.Active?.Detach();
        _kongBoxAttached = new List<TileController>();
    }

    /// <summary>One frame of a kong-boxing press: a release or a second finger snaps the group and ends it; an unmoved release is a dora click.</summary>
    void UpdateKongBoxing()
    {
        if (!selectedForKongBoxing) return;
        if (!PressEnds(out var doubleTouch))
        {
            followTheMouseForKongBoxing(false, false);
            return;
        }
        var click = !doubleTouch && Globals.isClick(origMousePosition, _lastPointer, _isTouch);
        followTheMouseForKongBoxing(true, doubleTouch || click);
        endKongBoxing();
        if (click && _altTc?.TryApplyClick() != true) ClickForDora();
    }

    /// <summary>One frame of a click-only press: on release the tile stays where it was and a click applies.</summary>
    void UpdateClickOnly()
    {
        if (!(_selectedForResetShiftedStack || _selectedForDora) || !PressEnds(out var doubleTouch)) return;
        // Back where the table has it, which a message may have changed while it was pressed.
        if (IsMine) Transform.Position = PlacedPosition;
        PointerController.Active?.Detach();
        var click = !doubleTouch && Globals.isClick(origMousePosition, _lastPointer, _isTouch);
        if (click && _altTc?.TryApplyClick() != true)
        {
            if (_selectedForResetShiftedStack) ResetShiftedStack();
            else ClickForDora();
        }
        _selectedForResetShiftedStack = false;
        _selectedForDora = false;
    }

    /// <summary>Follows the pointer of a press under way; whether it ends this frame, by a release or by a second finger soon after the press.</summary>
    bool PressEnds(out bool doubleTouch)
    {
        _timeSelected += Device.Clock.DeltaTime;
        var input = Device.Input;
        doubleTouch = input.TouchCount > 1 && _timeSelected < Globals.MAX_DOUBLE_TOUCH_TIME;
        var pressGoesOn = _isTouch ? input.TouchCount > 0 : input.GetMouseButton(MouseButton.LEFT);
        if (pressGoesOn) _lastPointer = Globals.MousePosition;
        return doubleTouch || !pressGoesOn;
    }
}
