using MahjongTable.Engine;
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

    /// <summary>The font of the file at the pixel size; raylib's built-in font, with a warning, when the file cannot be used.</summary>
    public static LoadedFont FromFile(string path, int pixelSize, int[] codePoints, Log log)
    {
        byte[]? file = null;
        var problem = "no font in it";
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        using var atlas = file == null ? null : GlyphAtlas.Pack(file, pixelSize, codePoints);
        if (atlas == null)
        {
            log.Warning($"font {path} cannot be used ({problem}); its text is drawn in the built-in font");
            return new LoadedFont(Raylib.GetFontDefault(), pixelSize);
        }
        var font = atlas.ToFont();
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
