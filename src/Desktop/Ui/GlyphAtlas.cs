using MahjongTable.Desktop.Platform;
using Raylib_cs;

namespace MahjongTable.Desktop.Ui;

/// <summary>
/// The glyphs of a font at one pixel size, packed into one image. Raylib's own packing steps its rows by
/// the pixel size, but accented capitals and other tall glyphs reach beyond it and run into the row below;
/// here the rows are as tall as the tallest glyph, so each keeps its padding clear. Owns the glyph data
/// until a font takes it.
/// </summary>
sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Clear pixels around each glyph, so filtering never picks up a neighbour.</summary>
    public const int PADDING = 4;

    GlyphInfo* _glyphs;
    Rectangle* _rectangles;

    GlyphAtlas(GlyphInfo* glyphs, Rectangle* rectangles, int count, int pixelSize, Image image)
    {
        _glyphs = glyphs;
        _rectangles = rectangles;
        Count = count;
        PixelSize = pixelSize;
        Image = image;
    }

    public int Count { get; }
    public int PixelSize { get; }
    public Image Image { get; private set; }

    public GlyphInfo Glyph(int index) => _glyphs[index];
    public Rectangle Rectangle(int index) => _rectangles[index];

    /// <summary>The glyphs of the font file's code points, or null when the file holds no usable font.</summary>
    public static GlyphAtlas? Pack(byte[] fontFile, int pixelSize, int[] codePoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = fontFile)
        fixed (int* points = codePoints)
        // Raylib warns of every glyph taller than the pixel size; the rows below are made to fit them.
        using (RaylibLog.Quiet())
            glyphs = Raylib.LoadFontData(data, fontFile.Length, pixelSize, points, codePoints.Length, FontType.Default);
        if (glyphs == null) return null;

        var rowHeight = pixelSize;
        for (var i = 0; i < codePoints.Length; i++)
            rowHeight = Math.Max(rowHeight, glyphs[i].Image.Height);
        Rectangle* rectangles = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &rectangles, codePoints.Length, rowHeight, PADDING, 0);
        return new GlyphAtlas(glyphs, rectangles, codePoints.Length, pixelSize, image);
    }

    /// <summary>A font drawn from this atlas; it takes over the glyph data, which it frees when it is unloaded.</summary>
    public Font ToFont()
    {
        var font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = Count,
            GlyphPadding = PADDING,
            Glyphs = _glyphs,
            Recs = _rectangles,
            Texture = Raylib.LoadTextureFromImage(Image),
        };
        // As raylib's own loader does: each glyph's image becomes its part of the atlas.
        for (var i = 0; i < Count; i++)
        {
            Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = Raylib.ImageFromImage(Image, _rectangles[i]);
        }
        _glyphs = null;
        _rectangles = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, Count);
        if (_rectangles != null) Raylib.MemFree(_rectangles);
        _glyphs = null;
        _rectangles = null;
        if (Image.Data != null) Raylib.UnloadImage(Image);
        Image = default;
    }
}
