using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game;

/// <summary>
/// Which tile a press on the table goes to: a tile hit directly, else the one nearest the pointer's
/// ray within the hit distance. A tile that can be dragged wins over one that can only be clicked; the
/// clickable one goes along as the alternative, so an unmoved release can still click it.
/// </summary>
public readonly record struct TilePressChoice(TileController? Tile, TileController? Alternative, float Distance)
{
    /// <summary>The distance of no tile at all.</summary>
    public const float NONE = 100;

    public static TilePressChoice Choose(IEnumerable<TileController> tiles, Ray ray, RaycastHit hit, float maxHitDistance)
    {
        TileController? directDrag = null, directClick = null, nearDrag = null, nearClick = null;
        float nearDragDistance = NONE, nearClickDistance = NONE;
        foreach (var tile in tiles)
        {
            var anyPurpose = tile.IsAvailableForAnyPurpose;
            var draggable = anyPurpose || tile.IsAvailableForDragging;
            var clickable = anyPurpose || tile.IsAvailableForClicking;
            if (!draggable && !clickable) continue;
            if (hit.Collider?.GameObject == tile.GameObject)
            {
                if (draggable) directDrag = tile;
                if (clickable) directClick = tile;
            }
            var distance = tile.distanceFromHit(hit.Point, ray.Direction);
            if (distance >= maxHitDistance) continue;
            if (draggable && distance < nearDragDistance) (nearDrag, nearDragDistance) = (tile, distance);
            if (clickable && distance < nearClickDistance) (nearClick, nearClickDistance) = (tile, distance);
        }
        var drag = directDrag ?? nearDrag;
        var dragDistance = directDrag != null ? 0 : nearDragDistance;
        var click = directClick ?? nearClick;
        var clickDistance = directClick != null ? 0 : nearClickDistance;
        var g = MathF.Min(dragDistance, clickDistance);
        if (drag != null) return new TilePressChoice(drag, click != drag ? click : null, g);
        return new TilePressChoice(click, null, g);
    }
}
