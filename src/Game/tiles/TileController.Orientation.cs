using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Tiles;

/// <summary>How a tile is turned: standing in a hand, lying sideways, face down, and its shadow's tilt.</summary>
public sealed partial class TileController
{
    /// <summary>The shadow tiles' lean; after a change every tile of the local hand re-aims its shadow.</summary>
    public static float ShadowAngle
    {
        set
        {
            ShadowTilt.One.Angle = value;
            foreach (var tileC in GameController.one.TileControllers)
                if (tileC.IsInLocalHand) tileC.AdjustShadow();
        }
    }

    /// <summary>
    /// A hand tile facing its side: lying face up when the hand is shown or face up is forced, face down
    /// when the hand is turned down or asked to be, else standing (leaning back for a shadow tile).
    /// </summary>
    public static Vector3 EulerForNonRotatedHand(bool isShadow, int whichSide, bool faceDown, bool forceFaceUp)
    {
        var y = (2 - whichSide) * 90f;
        if (y < 0) y += 360;
        var table = GameController.one;
        float x;
        if (table.IsHandRevealed(whichSide) || forceFaceUp) x = 0;
        else if (table.IsHandFaceDown(whichSide) || faceDown) x = 180;
        else x = isShadow ? ShadowTilt.One.Angle : 90;
        return new Vector3(x, y, 0);
    }

    /// <summary>
    /// As <see cref="EulerForNonRotatedHand"/>: every tile of a hand stands like the others, a tile taken
    /// from the discards too. It keeps its mark, and lies sideways once it is laid among the melds.
    /// </summary>
    public Vector3 EulerForHand(bool isShadow, int whichSide, bool faceDown) =>
        EulerForNonRotatedHand(isShadow, whichSide, faceDown, false);

    /// <summary>Keeps x and z; the turn about the vertical follows the side, a quarter further for a sideways tile.</summary>
    public static Vector3 TurnEulerSideways(bool isSideways, int side, Vector3 euler)
    {
        var quarter = ((side % 4) + 4) % 4;
        var y = isSideways ? (90 + 270 * quarter) % 360 : (180 + 270 * quarter) % 360;
        return euler with { Y = y };
    }

    /// <summary>Whether a tile turned so lies across the side's direction.</summary>
    public static bool IsSideways(Vector3 euler, int side)
    {
        var quarters = (long)Math.Round(euler.Y / 90.0, MidpointRounding.ToEven);
        return ((quarters % 2) + 2) % 2 != ((side % 2) + 2) % 2;
    }

    /// <summary>Face down, as the engine reports the angles of a tile turned over.</summary>
    public static bool IsFaceDown(Vector3 euler) => euler.Z > 90;

    /// <summary>Turns the angles over about the tile's long axis.</summary>
    public static Vector3 FlipEulerAngles(bool toFlip, Vector3 euler)
    {
        if (!toFlip) return euler;
        var y = euler.Y - 180;
        if (y < 0) y += 360;
        return new Vector3(0, y, 180 - euler.Z);
    }

    /// <summary>The shadow tile faces the local player; face down only while the tile is, away from the wall.</summary>
    public Vector3 EulerForShadow =>
        EulerForHand(true, TableSide.LocalSide, IsFaceDown(Transform.EulerAngles) && GameObject.Tag != GameController.WALL_TAG);
}
