using System.Numerics;
using MahjongTable.Game.Accessories;

namespace MahjongTable.Game.Tiles;

/// <summary>The colours of the table markers by wind: 0 East, 1 South, 2 West, 3 North.</summary>
public static class MarkerColours
{
    static readonly Vector4[] Pointers =
    {
        new(1, 0.92f, 0.016f, 1), new(0.3f, 0.3f, 1, 1), new(0, 0.5f, 0, 1), new(1, 0.3f, 0.3f, 1),
    };

    static readonly Vector4[] Flags =
    {
        new(1, 0.6f, 0, 1), new(0.3f, 0.3f, 1, 1), new(0, 0.5f, 0, 1), new(1, 0.3f, 0.3f, 1),
    };

    public static Vector4 Pointer(int wind) => Pointers[wind & 3];

    public static Vector4 Flag(int wind) => Flags[wind & 3];

    /// <summary>The turn indicator takes the colour of the wind's name plate.</summary>
    public static Vector4 TurnIndicator(int wind) => WindColours.NameColourOfWind(wind);
}
