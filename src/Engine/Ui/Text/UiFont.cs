using System.Collections.Concurrent;
using HarfBuzzSharp;

namespace MahjongTable.Engine;

/// <summary>
/// One font file's horizontal metrics, in fractions of the em. The window draws with the same file,
/// so text measured headless takes the same room on screen.
/// </summary>
public sealed class UiFont
{
    readonly HarfBuzzSharp.Font _font;
    readonly float _unitsPerEm;
    readonly ConcurrentDictionary<int, float> _advances = new();
    readonly object _gate = new();

    public UiFont(string path)
    {
        Path = path;
        using var blob = Blob.FromFile(path);
        using var face = new Face(blob, 0);
        _unitsPerEm = face.UnitsPerEm;
        _font = new HarfBuzzSharp.Font(face);
        _font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        if (!_font.TryGetHorizontalFontExtents(out var extents))
            throw new InvalidDataException($"{path} has no horizontal metrics");
        Ascender = extents.Ascender / _unitsPerEm;
        Descender = extents.Descender / _unitsPerEm;
        LineGap = extents.LineGap / _unitsPerEm;
    }

    public string Path { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Distance from one baseline to the next, in ems.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    /// <summary>How far the pen moves after the character, in ems; a character the font lacks takes the space of its placeholder glyph.</summary>
    public float Advance(int codePoint) => _advances.GetOrAdd(codePoint, MeasureAdvance);

    public bool HasGlyph(int codePoint)
    {
        lock (_gate) return _font.TryGetGlyph(codePoint, out _);
    }

    float MeasureAdvance(int codePoint)
    {
        lock (_gate)
        {
            _font.TryGetGlyph(codePoint, out var glyph);
            return _font.GetHorizontalGlyphAdvance(glyph) / _unitsPerEm;
        }
    }
}
