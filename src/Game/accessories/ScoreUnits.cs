using System.Globalization;

namespace MahjongTable.Game.Accessories;

/// <summary>Conversions between points and score units, and the texts the table shows for amounts.</summary>
public static class ScoreUnits
{
    /// <summary>The most points that can be set aside at once.</summary>
    public const double MAX_ASIDE_POINTS = 500000;

    /// <summary>The most points a score, an amount aside or a bet may reach either way: ten million points in hundredths still fit the table's integers.</summary>
    public const int MAX_SCORE_POINTS = 10_000_000;

    /// <summary>Score units per point: hundredths while every app at the table supports decimal scores.</summary>
    public static int Multiplier(bool decimalScores) => decimalScores ? 100 : 1;

    /// <summary>
    /// Points typed by a player in score units, clamped to what may be set aside. A number within a
    /// tenth of a unit of a whole point is taken as that point, so 2.0004 is 2 and not 2.00.
    /// </summary>
    public static int FromPoints(double points, int multiplier)
    {
        var clamped = Math.Clamp(points, 0, MAX_ASIDE_POINTS);
        var whole = Math.Round(clamped, MidpointRounding.ToEven);
        if (Math.Abs(clamped - whole) < 0.1 / multiplier) return (int)whole * multiplier;
        return (int)Math.Round(clamped * multiplier, MidpointRounding.ToEven);
    }

    /// <summary>An amount as points: "12.5" or "12,5" as the device writes decimals, whole points in plain digits.</summary>
    public static string ScaledValueString(int value, int multiplier) =>
        value % multiplier != 0
            ? string.Format(CultureInfo.CurrentCulture, "{0:0.##}", (double)value / multiplier)
            : (value / multiplier).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads an amount typed in the device's number format; an empty field is 0.</summary>
    public static bool TryParsePoints(string text, out double points)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0)
        {
            points = 0;
            return true;
        }
        return double.TryParse(trimmed, NumberStyles.Float, CultureInfo.CurrentCulture, out points) && double.IsFinite(points);
    }
}
