using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>
/// What a canvas draws in one frame, in order. Elements add to it in canvas units; the list stores
/// screen pixels.
/// </summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> _commands = new();

    public UiDrawList(float scale = 1, double time = 0)
    {
        Scale = scale;
        Time = time;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    /// <summary>The device clock's time, for blinking carets.</summary>
    public double Time { get; }

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Rect(UiRect rect, Vector4 colour, float cornerRadius = 0, float borderWidth = 0, Vector4 borderColour = default, string? texture = null)
    {
        if (colour.W <= 0 && (borderWidth <= 0 || borderColour.W <= 0) && texture == null) return;
        _commands.Add(new UiDrawRect(rect.Scaled(Scale), colour, cornerRadius * Scale, borderWidth * Scale, borderColour, texture));
    }

    /// <summary>Adds the glyphs of a layout, one run for each change of face, size or colour; the renderer skips blanks.</summary>
    public void Text(TextLayout layout, float alpha = 1)
    {
        List<UiDrawGlyph>? run = null;
        LaidOutGlyph first = default;
        foreach (var glyph in layout.Glyphs)
        {
            if (run != null && (glyph.Font != first.Font || glyph.Size != first.Size || glyph.Colour != first.Colour))
            {
                AddRun(first, run, alpha);
                run = null;
            }
            if (run == null)
            {
                run = new List<UiDrawGlyph>();
                first = glyph;
            }
            run.Add(new UiDrawGlyph(glyph.CodePoint, glyph.Origin * Scale));
        }
        if (run != null) AddRun(first, run, alpha);
    }

    public void PushClip(UiRect rect) => _commands.Add(new UiPushClip(rect.Scaled(Scale)));

    public void PopClip() => _commands.Add(new UiPopClip());

    /// <summary>Every text shown, in drawing order, for tests and diagnostics.</summary>
    public IEnumerable<string> Texts() => _commands.OfType<UiDrawText>().Select(t => t.Text);

    void AddRun(LaidOutGlyph style, List<UiDrawGlyph> glyphs, float alpha)
    {
        var colour = style.Colour with { W = style.Colour.W * alpha };
        if (colour.W > 0) _commands.Add(new UiDrawText(style.Font, style.Size * Scale, colour, glyphs));
    }
}
