using MahjongTable.Desktop.Assets;
using Raylib_cs;

namespace MahjongTable.Desktop.App;

/// <summary>The app's icon on its window (the title bar, the task bar); on macOS the bundle's icon serves instead.</summary>
static class WindowIcon
{
    public static void Show()
    {
        if (OperatingSystem.IsMacOS()) return;
        var path = AssetFolder.Find("icon", "MahjongTable", ".png");
        if (path == null) return;
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) return;
            // The window system takes the icon as 8-bit red, green, blue and alpha.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
