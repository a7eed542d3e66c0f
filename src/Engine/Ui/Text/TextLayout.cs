using System.Numerics;

namespace MahjongTable.Engine;

/// <summary>One character placed on its line: the left end of its baseline, in the box's units.</summary>
public readonly record struct LaidOutGlyph(int CodePoint, Vector2 Origin, float Size, UiFontStyle Font, Vector4 Colour,
    float Advance, string? Link, int SourceIndex, int Line);

/// <summary>One line of laid-out text; Top and Bottom bound its whole height.</summary>
public readonly record struct LaidOutLine(int FirstGlyph, int GlyphCount, float StartX, float Width, float Baseline, float Top, float Bottom);

/// <summary>A text laid out in a box: its glyphs, lines, the space they take and what lies under a point.</summary>
public sealed class TextLayout
{
    internal TextLayout(List<LaidOutGlyph> glyphs, List<LaidOutLine> lines, UiRect bounds, int textLength)
    {
        Glyphs = glyphs;
        Lines = lines;
        Bounds = bounds;
        TextLength = textLength;
    }

    public IReadOnlyList<LaidOutGlyph> Glyphs { get; }
    public IReadOnlyList<LaidOutLine> Lines { get; }

    /// <summary>The rectangle the text takes: from the first to the last pen position, over the full height of its lines.</summary>
    public UiRect Bounds { get; }

    /// <summary>Length of the shown text without its tags, in UTF-16 units.</summary>
    public int TextLength { get; }

    public float Width => Bounds.Width;
    public float Height => Bounds.Height;

    /// <summary>The link whose characters lie under the point, or none.</summary>
    public string? FindLink(Vector2 point)
    {
        foreach (var glyph in Glyphs)
        {
            if (glyph.Link == null) continue;
            var line = Lines[glyph.Line];
            if (point.X >= glyph.Origin.X && point.X <= glyph.Origin.X + glyph.Advance && point.Y >= line.Bottom && point.Y <= line.Top)
                return glyph.Link;
        }
        return null;
    }

    /// <summary>The x position of a caret before the character at the index of the tag-free text.</summary>
    public float CaretX(int index)
    {
        if (Glyphs.Count == 0) return Lines.Count > 0 ? Lines[0].StartX : Bounds.X;
        foreach (var glyph in Glyphs)
            if (glyph.SourceIndex >= index)
                return glyph.Origin.X;
        var last = Glyphs[^1];
        return last.Origin.X + last.Advance;
    }

    /// <summary>The caret index nearest to an x position on the first line.</summary>
    public int IndexAt(float x)
    {
        foreach (var glyph in Glyphs)
            if (x < glyph.Origin.X + glyph.Advance / 2)
                return glyph.SourceIndex;
        return TextLength;
    }
}
