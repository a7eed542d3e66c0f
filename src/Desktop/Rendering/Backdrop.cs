using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// The room around the table: a dim, warm wall that darkens towards the floor. The table covers most of
/// the window, so the wall is drawn after the scene on the far plane, where the depth test leaves it only
/// the pixels nothing else took; a software renderer then shades the window's pixels about once.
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
    public static void Draw(int width, int height) => DrawWall(width, height);

    /// <summary>The wall where the scene just drawn left the cleared depth, for the same area.</summary>
    public static void DrawBehindScene(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        DrawWall(width, height);
        Rlgl.DisableDepthTest();
    }

    /// <summary>An opaque quad, drawn without blending so nothing under it is read.</summary>
    static void DrawWall(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(Top.R, Top.G, Top.B, Top.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(0, 0, FAR_PLANE_DEPTH);
        Rlgl.Color4ub(Bottom.R, Bottom.G, Bottom.B, Bottom.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(0, height, FAR_PLANE_DEPTH);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(width, height, FAR_PLANE_DEPTH);
        Rlgl.Color4ub(Top.R, Top.G, Top.B, Top.A);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(width, 0, FAR_PLANE_DEPTH);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
