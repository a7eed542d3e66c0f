using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>The room around the table: a dim, warm wall that darkens towards the floor.</summary>
static class Backdrop
{
    static readonly Color Top = new(58, 52, 48, 255);
    static readonly Color Bottom = new(22, 20, 19, 255);

    /// <summary>Also clears the depth of the last frame, so nothing drawn there before hides what is drawn now.</summary>
    public static void Draw()
    {
        Raylib.ClearBackground(Bottom);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Top, Bottom);
    }
}
