using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// A side's own view of the table top: depth grows towards the side's edge, lateral towards the
/// side's right. Side 0 sits at −z, 1 at +x, 2 at +z, 3 at −x.
/// </summary>
public static class SideFrame
{
    public static float Lateral(Vector3 pos, int side) => side switch
    {
        1 => pos.Z,
        2 => -pos.X,
        3 => -pos.Z,
        _ => pos.X,
    };

    public static float Depth(Vector3 pos, int side) => side switch
    {
        1 => pos.X,
        2 => pos.Z,
        3 => -pos.X,
        _ => -pos.Z,
    };

    /// <summary>The table point at the lateral offset and depth of the side, at the given height.</summary>
    public static Vector3 ToWorld(int side, float lateral, float depth, float height) => side switch
    {
        1 => new Vector3(depth, height, lateral),
        2 => new Vector3(-lateral, height, depth),
        3 => new Vector3(-depth, height, -lateral),
        _ => new Vector3(lateral, height, -depth),
    };
}
