using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// A quiet mark along the inner edge of the top of the stack the next tile is drawn from, the live end
/// of the open wall, so every player sees where the draw comes from: a top face is seen from every
/// seat, where the felt behind a wall is not. It stays away while the wall is closed, and follows the
/// end as tiles are drawn, on every device from the wall's own ends.
/// </summary>
public sealed class LiveEndMarker : Behaviour
{
    /// <summary>The mark is nearly as long as a stack is wide, and lies this far in from the inner edge of its top.</summary>
    public const float LENGTH = 0.017f;
    public const float WIDTH = 0.0026f;
    const float THICKNESS = 0.0004f;
    public const float INSET = 0.0015f;

    static readonly Vector4 Colour = new(0.93f, 0.8f, 0.45f, 1);

    Renderable _look = null!;

    public static LiveEndMarker Create()
    {
        var mark = new GameObject(nameof(LiveEndMarker)) { Layer = Physics.IGNORE_RAYCAST_LAYER };
        var marker = mark.AddBehaviour<LiveEndMarker>();
        marker._look = mark.AddBehaviour<Renderable>();
        marker._look.Tint = Colour;
        marker._look.Size = Vector3.Zero;
        return marker;
    }

    /// <summary>Whether the mark shows, and where it lies.</summary>
    public bool IsShown => _look.Size != Vector3.Zero;

    public Vector3 Position => Transform.Position;

    protected override void LateUpdate()
    {
        if (GameController.OneOrNull is not { IsWallOpen: true } table || table.WallFrontTile?.GetBehaviour<TileController>() is not { } front)
        {
            _look.Size = Vector3.Zero;
            return;
        }
        // Where the table laid the tile, not where a hand that has just picked it up holds it.
        var at = front.PlacedPosition;
        var side = TableSide.GetSideOfPosition(at);
        var depth = LocalFrame.Depth(at, side) - TileController.HEIGHT_WALL / 2 + INSET + WIDTH / 2;
        Transform.Position = LocalFrame.Point(side, depth, LocalFrame.Lateral(at, side), at.Y + Globals.tileHeight / 2 + THICKNESS / 2);
        _look.Size = side is 0 or 2 ? new Vector3(LENGTH, THICKNESS, WIDTH) : new Vector3(WIDTH, THICKNESS, LENGTH);
    }
}
