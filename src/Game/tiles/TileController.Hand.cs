using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Network;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// A hand is one row of tiles at its player's edge, laid out afresh on every device after a tile
/// enters, leaves or moves within it. Only each tile's owner moves, turns and scales it; the others
/// see it through the networked object and record where it goes.
/// </summary>
public sealed partial class TileController
{
    /// <summary>Beyond this distance from the centre a tile lies off the table, after the others of its row.</summary>
    const float OFF_TABLE_ORDER = 0.368f;

    /// <summary>The slot of a side's hand row at a lateral offset, seen from that side.</summary>
    public static Vector3 HandSlot(int side, float offset) => LocalFrame.Point(side, GameController.HAND_POSITION, offset, Globals.playerTileY);

    /// <summary>
    /// Lays the side's hand out on every device, the tile idxToFlipUp standing up. The row's order is
    /// this device's, where the player's own tiles lie under their hand; the others only see those tiles
    /// through poses that may still be on their way, so the order goes with the message.
    /// </summary>
    public void fixPlayerTileSpacing(int side, int idxToFlipUp)
    {
        var tiles = TilesTagged(TableSide.GetTag(side) + GameController.HAND_SUFFIX);
        // A tile dropped into the hand joins it only when its ordered tag change comes back.
        if (idxToFlipUp == myIdx && !tiles.Contains(this)) tiles.Add(this);
        tiles.Sort((a, b) => CompareHorizontally(a.GameObject, b.GameObject, side, false));
        SendInDropOrder(nameof(FixPlayerTileSpacingPlease), side, idxToFlipUp, tiles.Select(tile => tile.myIdx).ToArray());
    }

    [TableMessage]
    public void FixPlayerTileSpacingPlease(int side, int idxToFlipUp, int[] order)
    {
        // The last message of a local drop: from here on the tile is no longer waiting for its order.
        if (CurrentMessage.SenderActor == Network.LocalActor) _dropPending = false;
        if (!TableSide.IsSide(side) || order.Length > Globals.numTiles)
        {
            Device.Log.Warning($"{nameof(FixPlayerTileSpacingPlease)} for tile {myIdx} dropped: side {side}, {order.Length} tiles in its order");
            return;
        }
        if (!Rules.MayLayOut(CurrentMessage, this, side, idxToFlipUp)) return;
        // The tiles of a hand belong to its player; one another player held on to comes back here.
        if (side == TableSide.LocalSide)
            foreach (var tile in TilesTagged(TableSide.GetTag(side) + GameController.HAND_SUFFIX))
                tile.ensureOwnership();
        FixPlayerTileSpacingPrettyPlease(side, idxToFlipUp, order);
    }

    /// <summary>
    /// Lays the row out from the left, each tile a tile's width on from the last: in the given order, then
    /// the tiles it does not name (they joined the hand after it was sent) in the order of the places every
    /// device recorded for them.
    /// </summary>
    public static void FixPlayerTileSpacingPrettyPlease(int side, int idxToFlipUp, IReadOnlyList<int>? order = null)
    {
        var rank = new Dictionary<int, int>();
        if (order != null)
            for (var k = 0; k < order.Count; k++) rank.TryAdd(order[k], k);
        var tiles = TilesTagged(TableSide.GetTag(side) + GameController.HAND_SUFFIX)
            .OrderBy(tile => rank.GetValueOrDefault(tile.myIdx, int.MaxValue))
            .ThenBy(tile => LocalFrame.Lateral(tile.PlacedPosition, side))
            .ThenBy(tile => tile.myIdx)
            .ToList();
        foreach (var (tile, offset) in RowOffsets(tiles))
        {
            var slot = HandSlot(side, offset);
            var euler = tile.EulerForHand(false, side, tile.myIdx != idxToFlipUp && tile.IsPlacedFaceDown);
            if (tile.IsMine && !tile.selected)
            {
                tile.UpdateTileScaleInHand();
                tile.UpdateTileRotationInHandPlease(euler);
                tile.Transform.Position = slot;
            }
            tile.SaveTileData();
            tile.SaveTilePlacement(slot, euler, Globals.HandScale);
        }
        if (side == TableSide.LocalSide) RestartPreviews();
    }

    /// <summary>Each tile's offset along a row from the left, one tile's width apart, centred a little to the player's left.</summary>
    internal static IEnumerable<(TileController Tile, float Offset)> RowOffsets(List<TileController> tiles)
    {
        var offset = -TotalWidthOfHandTiles(tiles) / 2 - Globals.HandCentre;
        foreach (var tile in tiles)
        {
            yield return (tile, offset);
            offset += Globals.width;
        }
    }

    /// <summary>Sorts the local hand into consecutive slots; the other devices see the moves through the networked objects.</summary>
    public static void SortHand()
    {
        var side = TableSide.LocalSide;
        if (side < 0) return;
        var tiles = TilesTagged(TableSide.LocalTag + GameController.HAND_SUFFIX);
        tiles.Sort((a, b) => TileCompare(a, b, side));
        foreach (var (tile, offset) in RowOffsets(tiles))
            tile.Transform.Position = HandSlot(side, offset);
    }

    /// <summary>Order along a side, from its left; with offTableIsLast the tiles beyond the table's edge come after the rest.</summary>
    public static int CompareHorizontally(GameObject gobjA, GameObject gobjB, int side, bool offTableIsLast)
    {
        var a = gobjA.Transform.Position;
        var b = gobjB.Transform.Position;
        if (offTableIsLast)
        {
            var offA = MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Z)) > OFF_TABLE_ORDER;
            var offB = MathF.Max(MathF.Abs(b.X), MathF.Abs(b.Z)) > OFF_TABLE_ORDER;
            if (offA != offB) return offA ? 1 : -1;
        }
        return LocalFrame.Lateral(a, side).CompareTo(LocalFrame.Lateral(b, side));
    }

    /// <summary>Turns the tile; its shadow keeps facing the local player.</summary>
    public void UpdateTileRotationInHandPlease(Vector3 newEuler)
    {
        AttachShadow(false);
        Transform.EulerAngles = newEuler;
        AdjustShadow();
        AttachShadow(true);
    }

    /// <summary>The tile and its shadow take the hand's scale.</summary>
    public void UpdateTileScaleInHand()
    {
        AttachShadow(false);
        Transform.LocalScale = Globals.HandScale;
        if (_shadowTile != null) _shadowTile.Transform.LocalScale = Globals.HandScale;
        AttachShadow(true);
    }
}
