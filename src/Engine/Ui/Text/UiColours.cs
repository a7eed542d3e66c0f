/*
 * Builds colours from 0 to 255 channel values or from hexadecimal text. TryParseHex does the
 * reading and reports bad text by returning false, while Hex wraps it and throws instead.
 */
using System.Globalization;
using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>Colours as red, green, blue and alpha from 0 to 1, and their hexadecimal texts.</summary>
public static class UiColours
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Alpha is already a fraction, so unlike the other channels it is not divided by 255.
    /// </summary>
    public static Vector4 Rgb(int red, int green, int blue, float alpha = 1) => new(red / 255f, green / 255f, blue / 255f, alpha);

    /// <summary>Reads "RRGGBB" or "RRGGBBAA", with or without a leading "#".</summary>
    public static bool TryParseHex(string text, out Vector4 colour)
    {
        // A failed parse leaves white in the out parameter.
        colour = White;
        var digits = text.StartsWith('#') ? text[1..] : text;
        if (digits.Length is not (6 or 8)) return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        // Six digits are moved up a byte and given full alpha, so "2E7D5A" becomes 2E7D5AFF and
        // both lengths share the unpacking below.
        if (digits.Length == 6) value = (value << 8) | 0xFF;
        colour = new Vector4((value >> 24) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    public static Vector4 Hex(string text) =>
        TryParseHex(text, out var colour) ? colour : throw new FormatException($"'{text}' is not a hexadecimal colour");

    public static Vector4 WithAlpha(Vector4 colour, float alpha) => colour with { W = alpha };
}
