using System.Numerics;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>Colours from 0…1 floats to the bytes the graphics card takes.</summary>
static class ColourBytes
{
    public static byte From(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);

    public static Color Colour(Vector4 colour) => new(From(colour.X), From(colour.Y), From(colour.Z), From(colour.W));

    /// <summary>Writes red, green, blue and alpha at four bytes from the offset.</summary>
    public static void Write(byte[] target, int offset, Vector4 colour)
    {
        target[offset] = From(colour.X);
        target[offset + 1] = From(colour.Y);
        target[offset + 2] = From(colour.Z);
        target[offset + 3] = From(colour.W);
    }
}
