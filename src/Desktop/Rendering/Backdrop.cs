using System.Numerics;
using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// The room around the table: a dim, warm wall that darkens towards the floor. The table covers most of
/// the window, so the wall is drawn after the scene on the far plane, where the depth test leaves it only
/// the pixels nothing else took; a software renderer then shades the window's pixels about once. Where
/// the table's felt surely lies it is not drawn at all.
/// </summary>
static class Backdrop
{
    static readonly Color Top = new(58, 52, 48, 255);
    static readonly Color Bottom = new(22, 20, 19, 255);

    /// <summary>The 2-D projection puts a depth of −1 on the far plane.</summary>
    const float FAR_PLANE_DEPTH = -1;

    /// <summary>Clears the colour and the depth of the last frame, so nothing drawn there before hides what is drawn now.</summary>
    public static void Clear() => Raylib.ClearBackground(Bottom);

    /// <summary>The wall over the whole area being drawn, for a frame with no scene.</summary>
    public static void Draw(int width, int height)
    {
        Begin();
        AddBand(0, 0, width, height, height);
        End();
    }

    /// <summary>
    /// The wall where the scene just drawn left the cleared depth, for the same area; none of it is looked
    /// for inside the hidden share of the area (from its top left), which the scene surely covers.
    /// </summary>
    public static void DrawBehindScene(int width, int height, (Vector2 Min, Vector2 Max)? hidden)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Begin();
        if (hidden is var (min, max))
        {
            var (left, top) = ((int)MathF.Ceiling(min.X * width), (int)MathF.Ceiling(min.Y * height));
            var (right, bottom) = ((int)MathF.Floor(max.X * width), (int)MathF.Floor(max.Y * height));
            AddBand(0, 0, width, top, height);
            AddBand(0, bottom, width, height, height);
            AddBand(0, top, left, bottom, height);
            AddBand(right, top, width, bottom, height);
        }
        else
            AddBand(0, 0, width, height, height);
        End();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Opaque quads, drawn without blending so nothing under them is read.</summary>
    static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(0, 0);
    }

    /// <summary>The wall between two corners (from the top left), shaded by height over the whole area.</summary>
    static void AddBand(int left, int top, int right, int bottom, int height)
    {
        if (right <= left || bottom <= top) return;
        var upper = WallAt(top, height);
        var lower = WallAt(bottom, height);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(left, top, FAR_PLANE_DEPTH);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, lower.A);
        Rlgl.Vertex3f(left, bottom, FAR_PLANE_DEPTH);
        Rlgl.Vertex3f(right, bottom, FAR_PLANE_DEPTH);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, upper.A);
        Rlgl.Vertex3f(right, top, FAR_PLANE_DEPTH);
    }

    static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    static Color WallAt(int y, int height)
    {
        var t = height > 0 ? (float)y / height : 0;
        return new Color(Mix(Top.R, Bottom.R, t), Mix(Top.G, Bottom.G, t), Mix(Top.B, Bottom.B, t), (byte)255);
    }

    static byte Mix(byte from, byte to, float t) => (byte)MathF.Round(from + (to - from) * t);
}
