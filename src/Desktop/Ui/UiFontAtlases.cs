using MahjongTable.Engine;

namespace MahjongTable.Desktop.Ui;

/// <summary>
/// Font atlases of the interface fonts at the pixel sizes the frames ask for, so text is drawn at its
/// own size rather than scaled. The least recently used atlases go when too many are kept.
/// </summary>
sealed class UiFontAtlases : IDisposable
{
    const int MAX_ATLASES = 24;
    const int MAX_PIXEL_SIZE = 256;

    /// <summary>Latin letters with their accents, and the punctuation the interface writes.</summary>
    static readonly int[] CodePoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192 })
        .ToArray();

    readonly Dictionary<(UiFontStyle, int), LoadedFont> _atlases = new();
    readonly Log _log;

    public UiFontAtlases(Log log) => _log = log;

    /// <summary>The atlas for text whose em is the given number of pixels.</summary>
    public LoadedFont For(UiFontStyle style, float emPixels, long frame)
    {
        var metrics = UiFonts.Get(style);
        var pixelSize = Math.Clamp((int)MathF.Round(emPixels * (metrics.Ascender - metrics.Descender)), 1, MAX_PIXEL_SIZE);
        if (!_atlases.TryGetValue((style, pixelSize), out var atlas))
        {
            if (_atlases.Count >= MAX_ATLASES) DropLeastRecentlyUsed();
            atlas = LoadedFont.FromFile(UiFonts.PathOf(style), pixelSize, CodePoints, _log);
            _atlases[(style, pixelSize)] = atlas;
        }
        atlas.LastUsedFrame = frame;
        return atlas;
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
