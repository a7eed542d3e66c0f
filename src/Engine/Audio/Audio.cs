namespace MahjongTable.Engine;

/// <summary>Where a device's sounds go: the sound device in the app, nowhere headless.</summary>
public interface IAudioSink
{
    void Play(string clip, float volume);
}

public sealed class SilentAudioSink : IAudioSink
{
    public void Play(string clip, float volume) { }
}

/// <summary>Keeps every sound played, for tests.</summary>
public sealed class RecordingAudioSink : IAudioSink
{
    public List<(string Clip, float Volume)> Played { get; } = new();

    public void Play(string clip, float volume) => Played.Add((clip, volume));
}

public sealed class Audio
{
    readonly IAudioSink _sink;

    public Audio(IAudioSink sink) => _sink = sink;

    /// <summary>Plays a clip at a volume from 0 to 1; a silent volume plays nothing.</summary>
    public void Play(string clip, float volume)
    {
        if (volume <= 0) return;
        _sink.Play(clip, Math.Min(volume, 1f));
    }
}
