using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The plaque in the middle of the table that shows the four winds, turned so that East faces the seat
/// whose corner holds the dice. Where the dice lie is a value that is set, and two players may move them
/// at the same moment: every device keeps the move with the later server timestamp (the higher side on a
/// tie), whatever order the moves arrive in, so every device ends with the same East.
/// </summary>
public sealed class WindIndicator : Behaviour
{
    public const string TAG = "Wind";

    /// <summary>A low square plaque whose top shows the texture, seen from seat 0 as it lies.</summary>

    /// <summary>East at the bottom edge, towards seat 0, and the other winds round the plaque in seat order.</summary>
    public const string TEXTURE = "WindIndicator";

    readonly LatestEvent _lastMove = new();

    /// <summary>The turn about the table's upright axis that shows East towards the side.</summary>
    public static Vector3 EulerFor(int tableSide) => new(0, tableSide == 0 ? 0 : (4 - tableSide) * 90, 0);

    /// <summary>Whether a move stamped so is the latest this device has seen; it is remembered when it is.</summary>
    public bool TakeMove(int timestamp, int side) => _lastMove.Take(timestamp, side);

    /// <summary>A table rebuilt from a snapshot starts a new history of moves.</summary>
    public void ForgetMoves() => _lastMove.Forget();

    /// <summary>Turns East towards the side, makes it the east side, and recolours what shows the winds.</summary>
    public static void rotateWindIndicatorPlease(int tableSide)
    {
        if (!TableSide.IsSide(tableSide)) return;
        if (GameObject.FindWithTag(TAG) is { } indicator) indicator.Transform.EulerAngles = EulerFor(tableSide);
        TableSide.One.EastSide = tableSide;
        RepeatCounter.UpdateAll();
        PlayerNameController.UpdateColours();
    }
}
