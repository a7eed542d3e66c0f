using Raylib_cs;

namespace MahjongTable.Desktop.Rendering;

/// <summary>Writes what has been drawn of the current frame as a PNG file.</summary>
static class ScreenshotWriter
{
    /// <summary>Call before the frame ends; false when the file cannot be written.</summary>
    public static bool Write(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
