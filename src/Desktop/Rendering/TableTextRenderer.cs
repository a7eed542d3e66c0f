using System.Numerics;
using MahjongTable.Desktop.Ui;
using MahjongTable.Engine;
using Raylib_cs;
using EngineCamera = MahjongTable.Engine.Camera;

namespace MahjongTable.Desktop.Rendering;

/// <summary>
/// Draws the texts lying on the table glyph by glyph as quads in the scene, from atlases of the
/// interface fonts rendered at the size each text takes on the screen, so a plate stays crisp from every
/// seat's distance. The glyphs neither write depth nor hide each other's edges.
/// </summary>
sealed class TableTextRenderer : IDisposable
{
    readonly UiFontAtlases _fonts;

    public TableTextRenderer(Log log) => _fonts = new UiFontAtlases(log);

    /// <summary>Draws the texts that <paramref name="shows"/> lets through; call inside the 3-D mode of the camera's view.</summary>
    /// <param name="moving">The texts are drawn into a moving picture: atlases of about their size will do.</param>
    public void Draw(Device device, EngineCamera camera, Predicate<TableText> shows, bool moving)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var text in device.Objects.BehavioursOfType<TableText>())
            if (text.IsRunning && text.Text.Length > 0 && camera.Draws(text.GameObject.Layer) && shows(text))
                DrawOne(text, camera, device.Clock.FrameCount, moving);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawOne(TableText text, EngineCamera camera, long frame, bool moving)
    {
        var emPixels = EmPixels(text, camera);
        if (!(emPixels > 0.5f)) return;
        var glyphs = text.Layout.Glyphs;
        var latin = UiFontAtlases.NeedsLatin(glyphs, glyph => glyph.CodePoint);
        foreach (var glyph in glyphs)
        {
            if (glyph.CodePoint <= ' ') continue;
            var atlas = _fonts.For(glyph.Font, emPixels * glyph.Size, latin, frame, moving).Font;
            DrawGlyph(text, glyph, atlas);
        }
    }

    /// <summary>How many screen pixels one em of the text takes where it lies.</summary>
    static float EmPixels(TableText text, EngineCamera camera)
    {
        var a = camera.WorldToScreenPoint(text.ToWorld(Vector2.Zero));
        var b = camera.WorldToScreenPoint(text.ToWorld(Vector2.UnitY));
        if (a.Z <= 0 || b.Z <= 0) return 0;
        return new Vector2(a.X - b.X, a.Y - b.Y).Length();
    }

    static unsafe void DrawGlyph(TableText text, LaidOutGlyph glyph, Font font)
    {
        var index = Raylib.GetGlyphIndex(font, glyph.CodePoint);
        var info = font.Glyphs[index];
        var rec = font.Recs[index];
        var metrics = UiFonts.Get(glyph.Font);
        // Raylib's atlas is rendered ascent to descent in its base size; one atlas pixel is this many ems.
        var scale = glyph.Size * (metrics.Ascender - metrics.Descender) / font.BaseSize;
        var padding = font.GlyphPadding;
        var left = glyph.Origin.X + (info.OffsetX - padding) * scale;
        var top = glyph.Origin.Y + metrics.Ascender * glyph.Size - (info.OffsetY - padding) * scale;
        var width = (rec.Width + 2 * padding) * scale;
        var height = (rec.Height + 2 * padding) * scale;
        var texture = font.Texture;
        var u0 = (rec.X - padding) / texture.Width;
        var v0 = (rec.Y - padding) / texture.Height;
        var u1 = (rec.X + rec.Width + padding) / texture.Width;
        var v1 = (rec.Y + rec.Height + padding) / texture.Height;

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ColourBytes.From(glyph.Colour.X), ColourBytes.From(glyph.Colour.Y), ColourBytes.From(glyph.Colour.Z), ColourBytes.From(glyph.Colour.W));
        Corner(text, left, top, u0, v0);
        Corner(text, left, top - height, u0, v1);
        Corner(text, left + width, top - height, u1, v1);
        Corner(text, left + width, top, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(TableText text, float x, float y, float u, float v)
    {
        var point = WorldMirror.Point(text.ToWorld(new Vector2(x, y)));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(point.X, point.Y, point.Z);
    }

    public void Dispose() => _fonts.Dispose();
}
