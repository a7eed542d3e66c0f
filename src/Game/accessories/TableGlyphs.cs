using System.Numerics;
using MahjongTable.Engine;

namespace MahjongTable.Game.Accessories;

/// <summary>
/// The characters the accessories write on the table, drawn by tools/AccessoryArt as one row of square
/// cells in the texture <see cref="TEXTURE"/>, white on clear, and tinted by the object that shows them.
/// A glyph object is a flat square that reads upright in its own x–y plane, its face towards −z.
/// </summary>
public static class TableGlyphs
{
    public const string TEXTURE = "AccessoryGlyphs";

    /// <summary>The cells from left to right; the texture's tool writes them in this order.</summary>
    public const string CELLS = "0123456789↓↑ESWN";

    /// <summary>Side of a glyph's square at scale 1; table labels lie at <see cref="Globals.TEXT_SCALE"/>.</summary>
    public const float SIZE = 4.2f;

    /// <summary>The glyph's cell as a face rectangle; a character without a cell gets none.</summary>
    public static Vector4? FaceRect(char c)
    {
        var cell = CELLS.IndexOf(c);
        return cell < 0 ? null : new Vector4(cell / (float)CELLS.Length, 0, 1f / CELLS.Length, 1);
    }

    /// <summary>Makes a glyph object under the parent, at a place in the parent's own space.</summary>
    public static Renderable Create(Transform parent, char c, Vector3 localPosition, Vector4 tint)
    {
        var glyph = new GameObject("Glyph " + c);
        glyph.Transform.SetParent(parent, keepWorldPose: false);
        glyph.Transform.LocalPosition = localPosition;
        var look = glyph.AddBehaviour<Renderable>();
        look.Mesh = MeshKind.Glyph;
        look.Texture = TEXTURE;
        look.Size = new Vector3(SIZE, SIZE, 0);
        look.Tint = tint;
        look.FaceRect = FaceRect(c) ?? Vector4.Zero;
        return look;
    }
}
