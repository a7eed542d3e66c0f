using Raylib_cs;

namespace MahjongTable.Desktop.Ui;

/// <summary>One font atlas on the graphics card, rendered at one pixel size; unloads it once.</summary>
sealed class LoadedFont : IDisposable
{
    Font _font;
    bool _disposed;

    LoadedFont(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
    }

    public Font Font => _disposed ? throw new ObjectDisposedException(nameof(LoadedFont)) : _font;

    /// <summary>The size the atlas was rendered at, in raylib's terms: ascent to descent in pixels.</summary>
    public int PixelSize { get; }

    public long LastUsedFrame { get; set; }

    public static LoadedFont FromFile(string path, int pixelSize, int[] codePoints)
    {
        var font = Raylib.LoadFontEx(path, pixelSize, codePoints, codePoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, pixelSize);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadFont(_font);
        _font = default;
    }
}
