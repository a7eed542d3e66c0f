using System.Numerics;
using System.Text;

namespace MahjongTable.Engine;

/// <summary>One thing the renderer draws for the interface; positions in screen pixels, origin bottom left, y up.</summary>
public abstract record UiDrawCommand;

/// <summary>A filled rectangle, optionally rounded, outlined or showing a texture tinted by the colour.</summary>
public sealed record UiDrawRect(UiRect Rect, Vector4 Colour, float CornerRadius = 0, float BorderWidth = 0,
    Vector4 BorderColour = default, string? Texture = null) : UiDrawCommand;

/// <summary>A glyph of a text run: the character and the left end of its baseline.</summary>
public readonly record struct UiDrawGlyph(int CodePoint, Vector2 Origin);

/// <summary>Characters of one face, size (the em in pixels) and colour.</summary>
public sealed record UiDrawText(UiFontStyle Font, float Size, Vector4 Colour, IReadOnlyList<UiDrawGlyph> Glyphs) : UiDrawCommand
{
    public string Text
    {
        get
        {
            var text = new StringBuilder();
            foreach (var glyph in Glyphs) text.Append(char.ConvertFromUtf32(glyph.CodePoint));
            return text.ToString();
        }
    }
}

/// <summary>Draws what follows, up to the matching pop, only inside the rectangle (and inside any outer clip).</summary>
public sealed record UiPushClip(UiRect Rect) : UiDrawCommand;

public sealed record UiPopClip : UiDrawCommand;
