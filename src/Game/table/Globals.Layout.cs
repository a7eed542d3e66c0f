using System.Globalization;
using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game;

/// <summary>Screen margins and small text helpers.</summary>
public static partial class Globals
{
    public static float BottomCushion => HasBottomCushion ? BOTTOM_CUSHION : 0;

    public static float BottomCushionHeightFactor => 1 - BottomCushion / CANVAS_HEIGHT;

    public static float SideCushion => HasCushion ? SIDE_CUSHION : 0;

    /// <summary>The side margin in pixels.</summary>
    public static float SideCushionScaled => SideCushion * Device.Current.Screen.Height / CANVAS_HEIGHT;

    public static float SideCushionWidthFactor
    {
        get
        {
            var width = Device.Current.Screen.Width;
            return width > 0 ? (width - 2 * SideCushionScaled) / width : 1;
        }
    }

    /// <summary>Distance of x from the nearer screen edge inside the margins, in screen heights; edge 1 is the right.</summary>
    public static float CushionedRelativeDistanceFromEdge(float x, out int edge)
    {
        var screen = Device.Current.Screen;
        var height = screen.Height > 0 ? screen.Height : 1;
        if (x > screen.Width / 2f)
        {
            edge = 1;
            return (screen.Width - SideCushionScaled - x) / height;
        }
        edge = 0;
        return (x - SideCushionScaled) / height;
    }

    /// <summary>Six upper-case hexadecimal digits for red, green and blue; alpha is left out.</summary>
    public static string ColourToHexString(Vector4 colour) =>
        HexByte(colour.X) + HexByte(colour.Y) + HexByte(colour.Z);

    static string HexByte(float channel)
    {
        var value = (int)Math.Clamp(Math.Round(channel * 256.0 - 0.5, MidpointRounding.ToEven), 0, 255);
        return value.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>A volume as three characters, padded with blanks on the left.</summary>
    public static string VolumeIntToStr(int volume) => volume.ToString(CultureInfo.InvariantCulture).PadLeft(3);

    /// <summary>How much of a occurs in b: matching first letters and shared two-letter pieces, per letter of a.</summary>
    public static float MatchScore(string a, string b)
    {
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b)) return 0;
        var score = a[0] == b[0] ? 1 : 0;
        for (var i = 0; i + 1 < a.Length; i++)
            if (b.Contains(a.Substring(i, 2), StringComparison.Ordinal))
                score++;
        return (float)score / a.Length;
    }
}
