using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// The local preview while a tile is dragged over the local meld area: the row's tiles make room at the
/// pointer, or the upright tile the dragged one would join moves towards the player. Only the local
/// player's own meld tiles move, on the local device; the drop's layout then puts every tile in place.
/// </summary>
public sealed class ExposedAreaArranger
{
    TileController? _selectedTc;
    readonly List<TileController> _tcsOther = new();
    readonly List<float> _origOffsetsOther = new();
    float _origOffsetIn;
    bool _wasInUnjoined;
    bool _isDisturbed;
    float _scale = 1;
    float _joinedScale = 1;

    /// <summary>Some tile of the row is moved aside or towards the player.</summary>
    public bool IsDisturbed => _isDisturbed;

    /// <summary>Remembers the local meld row as it lies when the drag of the selected tile starts.</summary>
    public void Start(TileController selectedTc, ExposedAreaControl control)
    {
        Record(selectedTc, control);
        _origOffsetIn = PositionToOffset(selectedTc.Transform.Position);
        var side = TableSide.LocalSide;
        _wasInUnjoined = ExposedAreaControl.SideOfTag(selectedTc.GameObject.Tag) == side && TableSide.IsSide(side) && !selectedTc.IsJoined;
    }

    /// <summary>The meld row was laid out afresh during the drag: the preview starts again from the row's new places.</summary>
    public void Restart(ExposedAreaControl control)
    {
        if (_selectedTc is not { IsDragging: true } selectedTc) return;
        Record(selectedTc, control);
        if (_wasInUnjoined) _origOffsetIn = PositionToOffset(selectedTc.PlacedPosition);
    }

    void Record(TileController selectedTc, ExposedAreaControl control)
    {
        var side = TableSide.LocalSide;
        _selectedTc = selectedTc;
        control.GetScale(side, out _scale, out _joinedScale);
        _tcsOther.Clear();
        _origOffsetsOther.Clear();
        foreach (var tile in Engine.GameObject.FindAllWithTag(ExposedAreaControl.TagOfSide(side)))
        {
            var tileC = tile.GetBehaviour<TileController>();
            // A tile just let go is on its way elsewhere.
            if (tileC == null || tileC == selectedTc || tileC.IsDropPending) continue;
            _tcsOther.Add(tileC);
            _origOffsetsOther.Add(PositionToOffset(tileC.Transform.Position));
        }
        _isDisturbed = false;
    }

    /// <summary>The dragged tile is now at pos: the row makes room there, or shows the tile it would join.</summary>
    public void Update(Vector3 pos)
    {
        if (_selectedTc == null) return;
        var inArea = TileController.IsLocalExposedPosition(pos);
        if (!inArea && !_isDisturbed) return;

        var q = inArea ? PositionToOffset(pos) : 0;
        var joinReach = _joinedScale * TileController.JOIN_DISTANCE;
        var joinPreview = false;
        TileController? shiftedDown = null;
        var target = inArea ? _origOffsetsOther.FindIndex(offset => MathF.Abs(offset - q) < joinReach) : -1;
        if (target >= 0 && _tcsOther[target].IsSidewaysTile != _selectedTc.PotentiallySideways)
        {
            var targetTc = _tcsOther[target];
            if (!targetTc.IsJoined)
            {
                var otherUpright = _tcsOther.Where(tile => tile != targetTc && !tile.IsSidewaysTile).Select(tile => tile.TileCode);
                joinPreview = !_selectedTc.PotentiallySideways && ExposedRowLayout.AddsToPung(targetTc.TileCode, _selectedTc.TileCode, otherUpright);
                if (joinPreview) shiftedDown = targetTc;
            }
            else
            {
                // Back over the pair it came from: the row stays as it is.
                joinPreview = MathF.Abs(_origOffsetIn - q) < joinReach;
            }
        }

        var insertShift = TileController.INSERT_SHIFT_EXPOSED * _scale;
        var disturbed = false;
        for (var i = 0; i < _tcsOther.Count; i++)
        {
            var offset = _origOffsetsOther[i];
            float shift = 0;
            if (inArea && !joinPreview)
            {
                if (_wasInUnjoined && _origOffsetIn < offset && offset < q) shift = -insertShift;
                else if (q < offset && (!_wasInUnjoined || offset < _origOffsetIn)) shift = insertShift;
            }
            var down = _tcsOther[i] == shiftedDown;
            Place(_tcsOther[i], OffsetToPosition(offset + shift, _tcsOther[i], down));
            disturbed |= shift != 0 || down;
        }
        _isDisturbed = disturbed;
    }

    /// <summary>The drag ended: every tile moved for the preview goes back to its place.</summary>
    public void Cancel()
    {
        if (!_isDisturbed) return;
        for (var i = 0; i < _tcsOther.Count; i++)
            Place(_tcsOther[i], OffsetToPosition(_origOffsetsOther[i], _tcsOther[i], false));
        _isDisturbed = false;
    }

    /// <summary>Moves a tile of the preview, unless it has left the local meld row since (a layout now places it) or the local player holds it.</summary>
    static void Place(TileController tile, Vector3 position)
    {
        if (tile.GameObject.IsDestroyed || tile.IsHeldLocally || ExposedAreaControl.SideOfTag(tile.GameObject.Tag) != TableSide.LocalSide) return;
        tile.Transform.Position = position;
    }

    /// <summary>The lateral offset of a point in the local player's frame.</summary>
    public float PositionToOffset(Vector3 pos) => LocalFrame.Lateral(pos, TableSide.LocalSide);

    /// <summary>A place in the local meld row at a lateral offset, for this tile; shifted down, it moves towards the player.</summary>
    public Vector3 OffsetToPosition(float offset, TileController tc, bool shiftDown)
    {
        var depth = TileController.LEVEL_EXPOSED - ExposedRowLayout.JoinedDepthOffset(tc.IsSidewaysTile, tc.IsJoined, _joinedScale)
                    + (shiftDown ? TileController.INSERT_SHIFT_EXPOSED * _scale : 0);
        return LocalFrame.Point(TableSide.LocalSide, depth, offset, TileController.ELEVATION_EXPOSED * _scale);
    }
}
