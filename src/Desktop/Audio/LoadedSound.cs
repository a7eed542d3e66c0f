using Raylib_cs;

namespace MahjongTable.Desktop.Audio;

/// <summary>
/// One sound loaded on the sound device, with a few voices sharing its samples so that quick repeats
/// (tiles clacking one after another) overlap instead of cutting each other off. Unloads them once.
/// </summary>
sealed class LoadedSound : IDisposable
{
    const int VOICES = 4;

    readonly Sound _sound;
    readonly List<Sound> _voices = new();
    int _next;
    bool _disposed;

    public LoadedSound(string path)
    {
        _sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(_sound)) return;
        _voices.Add(_sound);
        for (var i = 1; i < VOICES; i++)
            _voices.Add(Raylib.LoadSoundAlias(_sound));
    }

    public bool IsUsable => !_disposed && _voices.Count > 0;

    public void Play(float volume)
    {
        if (!IsUsable) return;
        var voice = _voices.FirstOrDefault(v => !Raylib.IsSoundPlaying(v), _voices[_next]);
        _next = (_next + 1) % _voices.Count;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The voices only borrow the samples of the first sound, so they go first.
        foreach (var alias in _voices.Skip(1))
            Raylib.UnloadSoundAlias(alias);
        if (_voices.Count > 0) Raylib.UnloadSound(_sound);
        _voices.Clear();
    }
}
