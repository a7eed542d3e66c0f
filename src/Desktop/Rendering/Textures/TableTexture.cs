using System.Numerics;

namespace MahjongTable.Desktop.Rendering.Textures;

/// <summary>
/// Paints the table's texture: green felt with a fine fibre grain on the left half, dark polished wood
/// with long streaks on the right half, a thin shadowed groove where the wood meets the felt.
/// </summary>
public static class TableTexture
{
    public static readonly Vector3 FeltColour = new(0.11f, 0.40f, 0.22f);
    public static readonly Vector3 WoodColour = new(0.36f, 0.19f, 0.09f);

    /// <summary>
    /// RGBA bytes, row by row from the top, of a texture half as tall as it is wide. Felt and wood are
    /// each a square of the pattern squeezed to half its height: the table shows them from far enough
    /// along that axis that the squeezed rows still come to about a pixel each, so the picture is the one
    /// a square texture twice the size gave, in a quarter of the memory and with no need of mipmaps.
    /// </summary>
    public static byte[] Paint(int width)
    {
        var height = width / 2;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var colour = (Pattern(x, 2 * y, width) + Pattern(x, 2 * y + 1, width)) / 2;
                ColourBytes.Write(pixels, (y * width + x) * 4, new Vector4(colour, 1));
            }
        return pixels;
    }

    /// <summary>The colour at a point of the pattern, which is as tall as it is wide.</summary>
    static Vector3 Pattern(int x, int y, int size)
    {
        var half = size / 2;
        return x < half ? Felt(x, y) : Wood(x - half, y, half, size);
    }

    static Vector3 Felt(int x, int y)
    {
        var fibre = (Hash(x, y, 1) - 0.5f) * 0.10f;
        var mottle = (SmoothNoise(x / 40f, y / 40f, 2) - 0.5f) * 0.035f;
        return FeltColour * (1 + fibre + mottle);
    }

    static Vector3 Wood(int x, int y, int width, int height)
    {
        var v = (float)y / height;
        var streaks = SmoothNoise(x / 90f, y / 3f, 3);
        var rings = 0.5f + 0.5f * MathF.Sin((y / 5f + streaks * 6f) * 0.9f);
        var fleck = (Hash(x, y, 4) - 0.5f) * 0.05f;
        var shade = 0.85f + 0.25f * rings + fleck;
        // The groove along the felt is in shadow; the side face below the bevel is a shade darker.
        if (v < 0.025f) shade *= 0.45f;
        else if (v >= 0.6f) shade *= 0.8f;
        return WoodColour * shade;
    }

    /// <summary>Value noise: random values on a grid, blended smoothly between them.</summary>
    static float SmoothNoise(float x, float y, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var top = Lerp(Hash(x0, y0, seed), Hash(x0 + 1, y0, seed), fx);
        var bottom = Lerp(Hash(x0, y0 + 1, seed), Hash(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A repeatable value in 0…1 for a grid point.</summary>
    static float Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
