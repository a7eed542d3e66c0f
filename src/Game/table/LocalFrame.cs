using System.Numerics;

namespace MahjongTable.Game;

/// <summary>
/// Table points in a side's own frame: depth towards that side's edge, lateral to that side's right.
/// Side 0 sits at −z, 1 at +x, 2 at +z, 3 at −x.
/// </summary>
public static class LocalFrame
{
    /// <summary>The point on the table top (height 0) at the depth and lateral offset of the side's frame.</summary>
    public static Vector3 ToWorld(int side, float depth, float lateral) => side switch
    {
        0 => new Vector3(lateral, 0, -depth),
        1 => new Vector3(depth, 0, lateral),
        2 => new Vector3(-lateral, 0, depth),
        _ => new Vector3(-depth, 0, -lateral),
    };

    public static float Depth(int side, Vector3 world) => side switch
    {
        0 => -world.Z,
        1 => world.X,
        2 => world.Z,
        _ => -world.X,
    };

    public static float Lateral(int side, Vector3 world) => side switch
    {
        0 => world.X,
        1 => world.Z,
        2 => -world.X,
        _ => -world.Z,
    };
}
