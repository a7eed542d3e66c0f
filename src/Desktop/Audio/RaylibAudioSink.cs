using MahjongTable.Desktop.Assets;
using MahjongTable.Desktop.Platform;
using MahjongTable.Engine;
using Raylib_cs;

namespace MahjongTable.Desktop.Audio;

/// <summary>
/// Plays the clips of assets/sounds on the sound device. Without a sound device it plays nothing and
/// says so once; a clip without a file is reported once and then left silent.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink, IDisposable
{
    readonly Log _log;
    readonly Dictionary<string, LoadedSound?> _clips = new();
    readonly bool _deviceOpen;

    public RaylibAudioSink(Log log)
    {
        _log = log;
        // Without a sound device the probe fails loudly at every step; the one line below says it all.
        using (AlsaMessages.Silenced())
        using (RaylibLog.Quiet())
            Raylib.InitAudioDevice();
        _deviceOpen = Raylib.IsAudioDeviceReady();
        if (!_deviceOpen) _log.Info("no sound device: sounds are off");
    }

    public void Play(string clip, float volume)
    {
        if (!_deviceOpen) return;
        if (!_clips.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            _clips[clip] = sound;
        }
        sound?.Play(volume);
    }

    LoadedSound? Load(string clip)
    {
        var path = AssetFolder.Find("sounds", clip, ".wav", ".ogg", ".mp3");
        if (path == null)
        {
            _log.Warning($"no sound file for clip '{clip}'");
            return null;
        }
        var sound = new LoadedSound(path);
        if (sound.IsUsable) return sound;
        sound.Dispose();
        _log.Warning($"sound file {path} cannot be played");
        return null;
    }

    public void Dispose()
    {
        foreach (var sound in _clips.Values)
            sound?.Dispose();
        _clips.Clear();
        if (_deviceOpen) Raylib.CloseAudioDevice();
    }
}
