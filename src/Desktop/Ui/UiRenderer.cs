using System.Numerics;
using MahjongTable.Desktop.Rendering;
using MahjongTable.Desktop.Rendering.Textures;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Ui;

/// <summary>
/// Draws the interface canvases of a device over the 3-D scene, from their draw lists: rounded and
/// outlined rectangles, textures, text glyph by glyph at the positions the layout measured, and clips.
/// The lists are prepared before anything is drawn, so the window learns whether they cover it.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    const int CORNER_SEGMENTS = 8;

    readonly UiFontAtlases _fonts;
    readonly TextureLibrary _textures;
    readonly Stack<Rectangle> _clips = new();
    readonly List<UiDrawList> _lists = new();
    UiDrawRect? _cover;
    long _frame;

    public UiRenderer(Log log)
    {
        _textures = new TextureLibrary(log);
        _fonts = new UiFontAtlases(log);
    }

    /// <summary>
    /// Lists what every running canvas of the device shows this frame, in their order. The result is the
    /// colour of an opaque, square-cornered rectangle over the whole window that the lists open with, if
    /// they do: it hides everything drawn before it, so the window need only be cleared in that colour.
    /// </summary>
    public Color? Prepare(Device device)
    {
        _lists.Clear();
        using (device.Enter())
            foreach (var canvas in UiCanvas.All(device))
                _lists.Add(canvas.BuildDrawList());
        _frame = device.Clock.FrameCount;
        _cover = _lists.Count > 0 && _lists[0].Commands.Count > 0 && _lists[0].Commands[0] is UiDrawRect first &&
                 Covers(first, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
            ? first
            : null;
        return _cover == null ? null : ColourBytes.Colour(_cover.Colour);
    }

    /// <summary>Draws the prepared lists, but for the covering rectangle; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var height = Raylib.GetScreenHeight();
        foreach (var list in _lists)
            Draw(list, height, _frame);
    }

    /// <summary>Whether the rectangle alone hides every pixel of a window of that size: one plain opaque colour over all of it.</summary>
    internal static bool Covers(UiDrawRect rect, int width, int height) =>
        rect.Texture == null && rect.Colour.W >= 1 && rect.CornerRadius <= 0 && rect.BorderWidth <= 0 &&
        rect.Rect.X <= 0 && rect.Rect.Y <= 0 && rect.Rect.Right >= width && rect.Rect.Top >= height;

    void Draw(UiDrawList list, int screenHeight, long frame)
    {
        foreach (var command in list.Commands)
        {
            if (ReferenceEquals(command, _cover)) continue;
            switch (command)
            {
                case UiDrawRect rect:
                    DrawRect(rect, screenHeight);
                    break;
                case UiDrawText text:
                    DrawText(text, screenHeight, frame);
                    break;
                case UiPushClip push:
                    var clip = ToWindow(push.Rect, screenHeight);
                    if (_clips.Count > 0) clip = Intersect(clip, _clips.Peek());
                    _clips.Push(clip);
                    Scissor(clip);
                    break;
                case UiPopClip when _clips.Count > 0:
                    _clips.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    else Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count == 0) return;
        _clips.Clear();
        Raylib.EndScissorMode();
    }

    void DrawRect(UiDrawRect command, int screenHeight)
    {
        var rect = ToWindow(command.Rect, screenHeight);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var colour = ColourBytes.Colour(command.Colour);
        if (command.Texture != null)
        {
            var texture = _textures.Named(command.Texture);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0, colour);
        }
        else if (command.Colour.W > 0)
        {
            if (command.CornerRadius > 0) Raylib.DrawRectangleRounded(rect, Roundness(rect, command.CornerRadius), CORNER_SEGMENTS, colour);
            else Raylib.DrawRectangleRec(rect, colour);
        }
        if (command.BorderWidth > 0 && command.BorderColour.W > 0)
            Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(rect, command.CornerRadius), CORNER_SEGMENTS, command.BorderWidth,
                ColourBytes.Colour(command.BorderColour));
    }

    void DrawText(UiDrawText command, int screenHeight, long frame)
    {
        var atlas = _fonts.For(command.Font, command.Size, UiFontAtlases.NeedsLatin(command.Glyphs, glyph => glyph.CodePoint), frame);
        var metrics = UiFonts.Get(command.Font);
        // Raylib places a glyph from the top of its line, which lies one ascent above the baseline.
        var ascent = metrics.Ascender * command.Size;
        var drawSize = command.Size * (metrics.Ascender - metrics.Descender);
        var colour = ColourBytes.Colour(command.Colour);
        foreach (var glyph in command.Glyphs)
        {
            if (glyph.CodePoint <= ' ') continue;
            var position = new Vector2(glyph.Origin.X, screenHeight - glyph.Origin.Y - ascent);
            Raylib.DrawTextCodepoint(atlas.Font, glyph.CodePoint, position, drawSize, colour);
        }
    }

    static float Roundness(Rectangle rect, float radius) => Math.Clamp(2 * radius / Math.Min(rect.Width, rect.Height), 0, 1);

    /// <summary>The engine counts y up from the bottom of the screen; the window counts it down from the top.</summary>
    static Rectangle ToWindow(UiRect rect, int screenHeight) => new(rect.X, screenHeight - rect.Top, rect.Width, rect.Height);

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.X + a.Width, b.X + b.Width);
        var bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    static void Scissor(Rectangle clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
