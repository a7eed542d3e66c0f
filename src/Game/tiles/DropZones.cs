using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>What the drop rule needs to know about the table at the moment of a drop.</summary>
public sealed record DropContext(
    int LocalSide,
    bool SidewaysInExposed,
    bool DiscardsAsCountersMode,
    float WallTip,
    Func<int, bool> IsCemeteryOverflowing,
    Func<Vector3, bool> AlignsWithForbiddenWall,
    Func<Vector3, bool> IsLocalExposedPosition);

/// <summary>
/// The table top divided into the places a tile can be let go: the drop-off line beyond the local
/// hand, the four discard strips round the riichi spot in the centre, the wall bands, and the local
/// player's meld and hand zones. A point becomes the tag of the place it lies in; "Riichi" stands for
/// the local discard pile with the tile laid sideways.
/// </summary>
public static class DropZones
{
    public const string RIICHI = "Riichi";

    /// <summary>Half the inner square of the discard area, where the riichi spot lies.</summary>
    public const float INNER_SQUARE = 0.078f;

    /// <summary>The band of the inner square on the local side that still counts as the local discards.</summary>
    public const float RIICHI_EDGE = 0.04f;

    /// <summary>How far the discard area reaches from the centre: just inside the walls.</summary>
    public const float CENTRAL_SQUARE = TileController.OFFSET_WALL - 0.015f;

    public static string Cemetery(int side) => TableSide.GetTag(side) + GameController.CEMETERY_SUFFIX;

    static string Own(DropContext c, string suffix) => TableSide.GetTag(c.LocalSide) + suffix;

    /// <summary>The tag for a point; may be "Riichi".</summary>
    public static string TagFromPosition(Vector3 p, DropContext c)
    {
        var ax = MathF.Abs(p.X);
        var az = MathF.Abs(p.Z);
        var m = MathF.Max(ax, az);
        var n = MathF.Min(ax, az);
        if (m == TileController.TILE_OFF_TABLE) return Own(c, GameController.EXPOSED_SUFFIX);
        if (m <= CENTRAL_SQUARE) return TagInCemetery(p, c.LocalSide, c.SidewaysInExposed);

        for (var side = 0; side < TableSide.NUM_SIDES; side++)
        {
            if (!c.IsCemeteryOverflowing(side) && !(side == c.LocalSide && c.DiscardsAsCountersMode)) continue;
            if (!InFrontOfWall(p, side)) continue;
            if (m <= TileController.WALL_VS_EXPOSED) return Cemetery(side);
            if (n <= c.WallTip && side != c.LocalSide) return Cemetery(side);
        }

        var depth = LocalFrame.Depth(p, c.LocalSide);
        var inOwnZone = depth > 0 && MathF.Abs(LocalFrame.Lateral(p, c.LocalSide)) <= c.WallTip && m > TileController.WALL_VS_EXPOSED;
        if (n <= c.WallTip && !inOwnZone)
            return c.AlignsWithForbiddenWall(p) ? TagInCemetery(p, c.LocalSide, c.SidewaysInExposed) : GameController.WALL_TAG;

        if (depth < 0) return FarCorner(p, c.LocalSide);
        return c.IsLocalExposedPosition(p) ? Own(c, GameController.EXPOSED_SUFFIX) : Own(c, GameController.HAND_SUFFIX);
    }

    /// <summary>The strip in front of a side's wall where an overflowing discard pile goes on.</summary>
    static bool InFrontOfWall(Vector3 p, int side) => side switch
    {
        0 => p.Z < 0 && p.X >= -INNER_SQUARE && p.X <= CENTRAL_SQUARE,
        1 => p.X > 0 && p.Z >= -INNER_SQUARE && p.Z <= CENTRAL_SQUARE,
        2 => p.Z > 0 && p.X >= -CENTRAL_SQUARE && p.X <= INNER_SQUARE,
        _ => p.X < 0 && p.Z >= -CENTRAL_SQUARE && p.Z <= INNER_SQUARE,
    };

    /// <summary>A corner on the far half beyond the wall tips: the quarter towards the next side gives its pile, the other the opposite side's.</summary>
    static string FarCorner(Vector3 p, int localSide) => localSide switch
    {
        1 => Cemetery(p.Z < 0 ? 3 : 2),
        2 => Cemetery(p.X > 0 ? 0 : 3),
        3 => Cemetery(p.Z <= 0 ? 0 : 1),
        _ => Cemetery(p.X < 0 ? 2 : 1),
    };

    /// <summary>The side whose strip of the discard area round the inner square holds the point, −1 inside the inner square.</summary>
    public static int CemeteryStripSide(Vector3 p)
    {
        if (p.X >= -INNER_SQUARE && p.Z <= -INNER_SQUARE) return 0;
        if (p.Z >= -INNER_SQUARE && p.X >= INNER_SQUARE) return 1;
        if (p.X <= INNER_SQUARE && p.Z >= INNER_SQUARE) return 2;
        if (p.Z <= INNER_SQUARE && p.X <= -INNER_SQUARE) return 3;
        return -1;
    }

    /// <summary>The discard area: four strips round the inner square, whose local edge is the local pile and the rest the riichi spot.</summary>
    static string TagInCemetery(Vector3 p, int localSide, bool sidewaysInExposed)
    {
        if (CemeteryStripSide(p) is var strip and >= 0) return Cemetery(strip);
        var nearOwnEdge = localSide switch
        {
            1 => p.X >= RIICHI_EDGE,
            2 => p.Z >= RIICHI_EDGE,
            3 => p.X <= -RIICHI_EDGE,
            _ => p.Z <= -RIICHI_EDGE,
        };
        if (nearOwnEdge || !sidewaysInExposed) return Cemetery(localSide);
        return RIICHI;
    }
}
