using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>How far the local hand's shadow tiles lean back from upright, towards the local camera. One per device.</summary>
public sealed class ShadowTilt
{
    public const float DEFAULT_ANGLE = 45;

    public float Angle = DEFAULT_ANGLE;

    public static ShadowTilt One => Device.Current.Single<ShadowTilt>();
}
