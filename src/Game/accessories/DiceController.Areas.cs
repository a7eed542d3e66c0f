using System.Numerics;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The four dice corners, numbered like the seats, and where each die lies in one: the corner's anchor
/// plus the die's offset, turned with the corner so the group looks the same from every seat.
/// </summary>
public sealed partial class DiceController
{
    /// <summary>A corner begins this far from both axes.</summary>
    const float AREA_INNER = 0.24f;

    /// <summary>Beyond this from an axis a point lies off the corners.</summary>
    const float AREA_OUTER = 0.4f;

    public static readonly Vector3 HIDDEN_POSITION = new(0, Globals.HIDDEN_DICE_ELEVATION, 0);

    /// <summary>The corner that holds the position, or none.</summary>
    public static int? getDiceArea(Vector3 pos)
    {
        if (MathF.Abs(pos.X) > AREA_OUTER || MathF.Abs(pos.Z) > AREA_OUTER) return null;
        if (pos.Z < -AREA_INNER)
        {
            if (pos.X < -AREA_INNER) return 0;
            if (pos.X > AREA_INNER) return 1;
        }
        else if (pos.Z > AREA_INNER)
        {
            if (pos.X > AREA_INNER) return 2;
            if (pos.X < -AREA_INNER) return 3;
        }
        return null;
    }

    /// <summary>The quarter of the table a dragged group is let go in; points on an axis go to the first quarter that takes them.</summary>
    public static int? getTargetDiceArea(Vector3 pos)
    {
        if (pos.X <= 0 && pos.Z <= 0) return 0;
        if (pos.X >= 0 && pos.Z <= 0) return 1;
        if (pos.X >= 0 && pos.Z >= 0) return 2;
        if (pos.X <= 0 && pos.Z >= 0) return 3;
        return null;
    }

    public static Vector3 GetDiceAnchor(int area) => area switch
    {
        0 => new Vector3(-Globals.DICE_HORZ_POS, Globals.DICE_ELEVATION, -Globals.DICE_VERT_POS),
        1 => new Vector3(Globals.DICE_HORZ_POS, Globals.DICE_ELEVATION, -Globals.DICE_VERT_POS),
        2 => new Vector3(Globals.DICE_HORZ_POS, Globals.DICE_ELEVATION, Globals.DICE_VERT_POS),
        3 => new Vector3(-Globals.DICE_HORZ_POS, Globals.DICE_ELEVATION, Globals.DICE_VERT_POS),
        _ => Vector3.Zero,
    };

    /// <summary>A die's offset from the anchor with the dice count in effect.</summary>
    public static Vector3 GetDiceOffset(int area, int diceIdx) => GetDiceOffsetPlease(area, diceIdx, Globals.Dice3);

    /// <summary>Two dice lie side by side; three form a triangle with die 1 alone on one side.</summary>
    public static Vector3 GetDiceOffsetPlease(int area, int diceIdx, bool dice3)
    {
        const float d = Globals.DICE_SPREAD;
        var (a, b) = diceIdx switch
        {
            0 => dice3 ? (-d, -d) : (-d, 0f),
            1 => (d, 0f),
            2 => (-d, d),
            _ => (-d, 0f),
        };
        return area switch
        {
            0 => new Vector3(a, 0, b),
            1 => new Vector3(-b, 0, a),
            2 => new Vector3(-a, 0, -b),
            3 => new Vector3(b, 0, -a),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Where a die lies at rest in a corner.</summary>
    public static Vector3 RestingPosition(int area, int diceIdx, bool dice3) => GetDiceAnchor(area) + GetDiceOffsetPlease(area, diceIdx, dice3);

    /// <summary>
    /// A die re-created from a snapshot: while some app at the table has no third die, the main die takes
    /// its two-dice place in its corner and the third die hides under the table.
    /// </summary>
    public static Vector3 CorrectDicePosition(Vector3 origPos, int dieIdx, bool forceDice2)
    {
        if (!forceDice2) return origPos;
        return dieIdx switch
        {
            0 => getDiceArea(origPos) is { } area ? RestingPosition(area, 0, false) : origPos,
            2 => HIDDEN_POSITION,
            _ => origPos,
        };
    }

    /// <summary>The die's index from its name: the fifth character "1", "2" or "3"; anything else is the main die.</summary>
    public static int GetDiceIdx(string name) => name.Length > 4 && name[4] is >= '1' and <= '3' ? name[4] - '1' : 0;
}
