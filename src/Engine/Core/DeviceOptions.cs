namespace MahjongTable.Engine;

/// <summary>What a device is made of; anything left out gets its headless default.</summary>
public sealed record DeviceOptions
{
    public string Name { get; init; } = "device";
    public int Seed { get; init; }
    public Screen? Screen { get; init; }
    public IInputSource? InputSource { get; init; }
    public IAudioSink? AudioSink { get; init; }
    public ILogSink? LogSink { get; init; }

    /// <summary>The preference file of this device's profile; none keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; init; }
}
