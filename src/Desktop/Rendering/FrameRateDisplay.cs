using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>The frame rate in small print in the bottom left corner of the window.</summary>
static class FrameRateDisplay
{
    const int FONT_SIZE = 14;
    const int MARGIN = 6;

    public static void Draw()
    {
        var text = $"{Raylib.GetFPS()} fps";
        var y = Raylib.GetScreenHeight() - FONT_SIZE - MARGIN;
        Raylib.DrawText(text, MARGIN + 1, y + 1, FONT_SIZE, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, MARGIN, y, FONT_SIZE, new Color(220, 220, 210, 220));
    }
}
