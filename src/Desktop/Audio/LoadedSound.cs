using Raylib_cs;

namespace MahjongTable.Desktop.Audio;

/// <summary>One sound loaded on the sound device; unloads it once.</summary>
sealed class LoadedSound : IDisposable
{
    Sound _sound;
    bool _disposed;

    public LoadedSound(string path) => _sound = Raylib.LoadSound(path);

    public bool IsUsable => !_disposed && Raylib.IsSoundValid(_sound);

    public void Play(float volume)
    {
        if (!IsUsable) return;
        Raylib.SetSoundVolume(_sound, volume);
        Raylib.PlaySound(_sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadSound(_sound);
        _sound = default;
    }
}
