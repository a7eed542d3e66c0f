using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>The room around the table: a dim, warm wall that darkens towards the floor.</summary>
static class Backdrop
{
    static readonly Color Top = new(58, 52, 48, 255);
    static readonly Color Bottom = new(22, 20, 19, 255);

    public static void Draw() =>
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Top, Bottom);
}
