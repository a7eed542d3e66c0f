using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// While the local player drags a tile, the other tiles of the local hand make room where it would
/// land: half a tile for a tile moved within the hand, a quarter on each side for a tile arriving from
/// elsewhere. Only the local device sees it; the drop's own lay-out follows.
/// </summary>
public sealed class HandArranger
{
    TileController? _selectedTc;
    readonly List<TileController> _tcsOther = new();
    readonly List<float> _origOffsetsOther = new();
    float _origOffsetIn;
    bool _wasIn;
    bool _isDisturbed;

    public void Start(TileController selectedTc)
    {
        Record(selectedTc);
        _wasIn = selectedTc.IsInLocalHand && !selectedTc.IsJoined;
        _origOffsetIn = _wasIn ? PositionToOffset(selectedTc.Transform.Position) : 0;
    }

    /// <summary>
    /// The hand was laid out afresh during the drag (a tile of it discarded meanwhile): the preview starts
    /// again from the new places, the dragged tile's own among them.
    /// </summary>
    public void Restart()
    {
        if (_selectedTc is not { IsDragging: true } selectedTc) return;
        Record(selectedTc);
        if (_wasIn) _origOffsetIn = PositionToOffset(selectedTc.PlacedPosition);
    }

    void Record(TileController selectedTc)
    {
        _selectedTc = selectedTc;
        _tcsOther.Clear();
        _origOffsetsOther.Clear();
        var ownHand = TableSide.LocalTag + GameController.HAND_SUFFIX;
        foreach (var tileC in TileController.TilesTagged(ownHand))
        {
            // A tile just let go is on its way elsewhere.
            if (tileC == selectedTc || tileC.IsDropPending) continue;
            _tcsOther.Add(tileC);
            _origOffsetsOther.Add(PositionToOffset(tileC.Transform.Position));
        }
        _isDisturbed = false;
    }

    /// <summary>The dragged tile moved to the position.</summary>
    public void Update(Vector3 pos)
    {
        if (_selectedTc == null) return;
        var depth = LocalFrame.Depth(pos, TableSide.ViewSide);
        var inHand = depth > TileController.EXPOSED_VS_HAND && depth != TileController.TILE_OFF_TABLE;
        if (!_isDisturbed && !inHand) return;
        if (!_selectedTc.IsDragging)
        {
            Cancel();
            return;
        }
        var p = inHand ? PositionToOffset(pos) : 0;
        var h = Globals.width / 2;
        var disturbed = false;
        for (var i = 0; i < _tcsOther.Count; i++)
        {
            var o = _origOffsetsOther[i];
            var shift = 0f;
            if (inHand && _wasIn)
            {
                if (_origOffsetIn < o && o < p) shift = -h;
                else if (p < o && o < _origOffsetIn) shift = h;
            }
            else if (inHand)
            {
                if (o < p) shift = -h / 2;
                else if (o > p) shift = h / 2;
            }
            if (shift != 0) disturbed = true;
            Place(i, o + shift);
        }
        _isDisturbed = disturbed;
    }

    /// <summary>Puts every tile moved aside back where it was.</summary>
    public void Cancel()
    {
        if (_isDisturbed)
            for (var i = 0; i < _tcsOther.Count; i++)
                Place(i, _origOffsetsOther[i]);
        _isDisturbed = false;
    }

    /// <summary>Moves a tile of the preview, unless it has left the hand since (a layout now places it) or the local player holds it.</summary>
    void Place(int i, float offset)
    {
        var tile = _tcsOther[i];
        if (tile.GameObject.IsDestroyed || !tile.IsInLocalHand || tile.IsHeldLocally) return;
        tile.Transform.Position = OffsetToPosition(offset) with { Y = tile.Transform.Position.Y };
    }

    public static float PositionToOffset(Vector3 pos) => LocalFrame.Lateral(pos, TableSide.ViewSide);

    /// <summary>The local hand's slot at the lateral offset.</summary>
    public static Vector3 OffsetToPosition(float offset) => TileController.HandSlot(TableSide.ViewSide, offset);
}
