using System.Numerics;

namespace MahjongTable.Game.Accessories;

/// <summary>The colours of the four winds, counted from the east seat, for names, amounts and bets.</summary>
public static class WindColours
{
    static readonly Vector4[] Names =
    {
        new(1, 0.9215686f, 0.0156863f, 1), new(0.7f, 0.7f, 1, 1), new(0, 1, 0, 1), new(1, 0.6f, 0.6f, 1),
    };

    static readonly Vector4[] Bets =
    {
        new(1, 0.9215686f, 0.0156863f, 1), new(0.6f, 0.8f, 1, 1), new(0, 1, 0, 1), new(1, 0.3f, 0.3f, 1),
    };

    /// <summary>0 for the east seat, 1 south, 2 west, 3 north.</summary>
    public static int WindIndex(int side, int eastSide) => ((side - eastSide) % 4 + 4) % 4;

    /// <summary>The colour of a seat's name plate and of the amount it pays.</summary>
    public static Vector4 NameColour(int side) => Names[WindIndex(side, TableSide.One.EastSide)];

    public static Vector4 NameColourOfWind(int wind) => Names[wind & 3];

    public static Vector4 BetColour(int side) => Bets[WindIndex(side, TableSide.One.EastSide)];

    /// <summary>A table label's opening: the colour tag and bold.</summary>
    public static string LabelPrefix(Vector4 colour) => "<#" + Globals.ColourToHexString(colour) + "><b>";
}
