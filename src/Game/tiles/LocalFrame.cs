using System.Numerics;

namespace MahjongTable.Game.Tiles;

/// <summary>
/// A table point seen from one side: depth towards that side's edge, lateral to that player's right.
/// Side 0 sits at −z, 1 at +x, 2 at +z, 3 at −x.
/// </summary>
public static class LocalFrame
{
    public static float Depth(Vector3 p, int side) => side switch
    {
        1 => p.X,
        2 => p.Z,
        3 => -p.X,
        _ => -p.Z,
    };

    public static float Lateral(Vector3 p, int side) => side switch
    {
        1 => p.Z,
        2 => -p.X,
        3 => -p.Z,
        _ => p.X,
    };

    /// <summary>The table point at the given depth and lateral offset of the side, at height y.</summary>
    public static Vector3 Point(int side, float depth, float lateral, float y) => side switch
    {
        1 => new Vector3(depth, y, lateral),
        2 => new Vector3(-lateral, y, depth),
        3 => new Vector3(-depth, y, -lateral),
        _ => new Vector3(lateral, y, -depth),
    };
}
