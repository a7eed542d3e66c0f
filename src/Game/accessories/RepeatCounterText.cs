using System.Globalization;
using System.Numerics;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// What a repeat counter shows: its count with a down arrow on its left and an up arrow on its right
/// while the arrows are out, in the colour of its seat's wind; nothing at all at 0 while it rests.
/// </summary>
public readonly record struct RepeatCounterText(Vector4 Colour, bool DownArrow, string Number, bool UpArrow)
{
    public static RepeatCounterText For(int count, bool activated, bool animating, Vector4 colour)
    {
        if (count > 0) return new(colour, activated, count.ToString(CultureInfo.InvariantCulture), activated);
        if (activated || animating) return new(colour, false, "0", activated);
        return new(colour, false, "", false);
    }

    /// <summary>The label's rich text, as table labels are written.</summary>
    public string RichText
    {
        get
        {
            var head = "<#" + Globals.ColourToHexString(Colour) + "><b>";
            var up = UpArrow ? "<size=120%>↑" : "<size=120%> ";
            if (Number.Length == 0) return head;
            if (Number != "0" || DownArrow) return head + (DownArrow ? "<size=120%>↓" : "<size=120%> ") + "<size=100%>  " + Number + "  " + up;
            return head + "0  " + up;
        }
    }
}
