using MahjongTable.Engine;

namespace MahjongTable.Desktop.Ui;

/// <summary>
/// Font atlases of the interface fonts at the pixel sizes the frames ask for, so text is drawn at about its
/// own size rather than scaled far. Making an atlas costs a frame a few milliseconds at small sizes and
/// tens of them at large ones, so large sizes go in steps and a text of plain ASCII takes an atlas of those
/// glyphs alone. The least recently used atlases go when too many are kept.
/// </summary>
sealed class UiFontAtlases : IDisposable
{
    const int MAX_ATLASES = 24;
    const int MAX_PIXEL_SIZE = 256;

    /// <summary>Up to this pixel size every size has an atlas of its own: small text is drawn at exactly its size.</summary>
    public const int EXACT_UP_TO = 32;

    /// <summary>
    /// Above it the sizes go up in steps of an eighth of an octave (9 %), and text is drawn from the step at
    /// or above its size, a little reduced: a word that grows or shrinks over many frames (a flying call
    /// word) then needs a handful of atlases instead of one each frame.
    /// </summary>
    const int STEPS_PER_OCTAVE = 8;

    /// <summary>A moving picture takes an atlas already made within this factor of the size it needs, rather than make one.</summary>
    const float MOVING_REACH = 2;

    static readonly int[] AsciiCodePoints = Enumerable.Range(32, 95).ToArray();

    /// <summary>Latin letters with their accents, and the punctuation the interface writes.</summary>
    static readonly int[] LatinCodePoints = AsciiCodePoints
        .Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192 })
        .ToArray();

    readonly Dictionary<(UiFontStyle Style, int PixelSize, bool Latin), LoadedFont> _atlases = new();
    readonly Log _log;

    public UiFontAtlases(Log log) => _log = log;

    /// <summary>The pixel size of the atlas that text of this size is drawn from.</summary>
    public static int AtlasSize(float pixels)
    {
        var exact = Math.Clamp((int)MathF.Round(pixels), 1, MAX_PIXEL_SIZE);
        if (exact <= EXACT_UP_TO) return exact;
        var step = (int)MathF.Floor(MathF.Log2((float)exact / EXACT_UP_TO) * STEPS_PER_OCTAVE);
        while (Step(step) < exact) step++;
        return Math.Min(Step(step), MAX_PIXEL_SIZE);
    }

    static int Step(int step) => (int)MathF.Round(EXACT_UP_TO * MathF.Pow(2, (float)step / STEPS_PER_OCTAVE));

    /// <summary>Whether text of these glyphs needs any beyond plain ASCII.</summary>
    public static bool NeedsLatin<TGlyph>(IReadOnlyList<TGlyph> glyphs, Func<TGlyph, int> codePoint)
    {
        foreach (var glyph in glyphs)
            if (codePoint(glyph) > AsciiCodePoints[^1]) return true;
        return false;
    }

    /// <summary>The atlas for text whose em is the given number of pixels.</summary>
    /// <param name="latin">The text has glyphs beyond plain ASCII.</param>
    /// <param name="moving">The text is drawn into a moving picture, which any atlas of about its size will do for.</param>
    public LoadedFont For(UiFontStyle style, float emPixels, bool latin, long frame, bool moving = false)
    {
        var metrics = UiFonts.Get(style);
        var pixels = emPixels * (metrics.Ascender - metrics.Descender);
        var pixelSize = AtlasSize(pixels);
        if (!_atlases.TryGetValue((style, pixelSize, latin), out var atlas) && !(moving && TryNearest(style, pixels, latin, out atlas)))
        {
            if (_atlases.Count >= MAX_ATLASES) DropLeastRecentlyUsed();
            atlas = LoadedFont.FromFile(UiFonts.PathOf(style), pixelSize, latin ? LatinCodePoints : AsciiCodePoints, _log);
            _atlases[(style, pixelSize, latin)] = atlas;
        }
        atlas.LastUsedFrame = frame;
        return atlas;
    }

    bool TryNearest(UiFontStyle style, float pixels, bool latin, out LoadedFont atlas)
    {
        atlas = null!;
        var best = MathF.Log2(MOVING_REACH);
        foreach (var ((atlasStyle, size, atlasLatin), candidate) in _atlases)
        {
            // An atlas of every glyph serves a text of plain ASCII as well.
            if (atlasStyle != style || (latin && !atlasLatin)) continue;
            var distance = MathF.Abs(MathF.Log2(size / pixels));
            if (distance > best) continue;
            best = distance;
            atlas = candidate;
        }
        return atlas != null;
    }

    void DropLeastRecentlyUsed()
    {
        var oldest = _atlases.MinBy(a => a.Value.LastUsedFrame);
        oldest.Value.Dispose();
        _atlases.Remove(oldest.Key);
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }
}
