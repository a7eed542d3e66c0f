namespace MahjongTable.Engine.Tests;

/// <summary>
/// A headless device for one test, current on the test's thread until disposed. An error in its log
/// fails the test unless the test took it with <see cref="TakeErrors"/>.
/// </summary>
sealed class TestDevice : IDisposable
{
    public const float FRAME = 1 / 60f;

    readonly Device.Scope _scope;

    public TestDevice(string? preferencesPath = null, Screen? screen = null)
    {
        Device = new Device(new DeviceOptions
        {
            Name = "test",
            InputSource = Input,
            LogSink = Log,
            PreferencesPath = preferencesPath,
            Screen = screen,
        });
        _scope = Device.Enter();
    }

    public Device Device { get; }
    public ScriptedInputSource Input { get; } = new();
    public RecordingLogSink Log { get; } = new();
    public Journal Journal => Device.Single<Journal>();

    public void Step(int frames = 1, float deltaSeconds = FRAME)
    {
        for (var i = 0; i < frames; i++)
            Device.Step(deltaSeconds);
    }

    /// <summary>The errors logged so far; they no longer fail the test.</summary>
    public List<string> TakeErrors()
    {
        var errors = Log.Messages(LogLevel.Error);
        Log.Lines.RemoveAll(l => l.Level == LogLevel.Error);
        return errors;
    }

    public void Dispose()
    {
        _scope.Dispose();
        Device.Preferences.Dispose();
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
