using MahjongTable.Desktop.Audio;
using MahjongTable.Desktop.Platform;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.App;

/// <summary>
/// Builds the session on the thread pool while the window opens: the sound device, the device with its
/// room service and scenes, the first scene's first step, and the look-up of the window's press callbacks
/// need no window, and take about as long as opening one. The window's input reaches the device once the window hands it over; until then the
/// device reads none. The session is the window's from then on: nothing of it runs on two threads at once.
/// </summary>
sealed class SessionStart : IDisposable
{
    readonly Task<(AppSession? Session, RaylibAudioSink Audio)> _building;
    readonly LateInputSource _input = new();
    bool _taken;

    SessionStart(AppOptions options, Screen screen)
    {
        Screen = screen;
        _building = Task.Run(() =>
        {
            WindowPressEvents.FindFunctionsAhead();
            var audio = new RaylibAudioSink(new Log(AppSession.DEVICE_NAME, ConsoleLogSink.Instance));
            var session = AppSession.Start(options, screen, _input, audio);
            // The first step builds the first scene, the longest part of a start.
            session?.Device.Step(0);
            return (session, audio);
        });
    }

    /// <summary>The screen the device sees, of the size the window is asked for until the window says its own.</summary>
    public Screen Screen { get; }

    /// <summary>The session is built: taking it does not wait.</summary>
    public bool IsBuilt => _building.IsCompleted;

    public static SessionStart Begin(AppOptions options) => new(options, new Screen { Width = options.Width, Height = options.Height });

    /// <summary>Waits for the session and hands it the window's input; null when its room service could not start.</summary>
    public (AppSession? Session, RaylibAudioSink Audio) Take(IInputSource windowInput)
    {
        _taken = true;
        var built = _building.GetAwaiter().GetResult();
        _input.Attach(windowInput);
        return built;
    }

    /// <summary>A session never taken (the window did not open) is let go of here; a taken one belongs to its taker.</summary>
    public void Dispose()
    {
        if (_taken) return;
        var (session, audio) = _building.GetAwaiter().GetResult();
        session?.Dispose();
        audio.Dispose();
    }

    /// <summary>No input until the window's own source is attached.</summary>
    sealed class LateInputSource : IInputSource
    {
        IInputSource? _window;

        public void Attach(IInputSource window) => _window = window;

        public void Read(InputState state) => _window?.Read(state);
    }
}
