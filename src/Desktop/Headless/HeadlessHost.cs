using System.Diagnostics;
using MahjongTable.Desktop.App;
using MahjongTable.Engine;

namespace MahjongTable.Desktop.Headless;

/// <summary>
/// The app without a window or sound: the same device and frame loop, paced by sleeping until the next
/// frame is due, with a screen of the asked size. Several of these run side by side as ordinary processes.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>
    /// Nobody looks at a headless player, and what it does is timed in seconds, not frames, so it steps at a
    /// sixth of a window's rate: most of its cost is per frame, and load tests run hundreds of them. A step
    /// every 100 ms still answers the table well within a player's own reaction time.
    /// </summary>
    const double FRAMES_PER_SECOND = 10;

    readonly AppOptions _options;

    public HeadlessHost(AppOptions options) => _options = options;

    /// <summary>Runs until the scripted run ends it or the process is asked to stop; the result is the exit code.</summary>
    public int Run()
    {
        var screen = new Screen { Width = _options.Width, Height = _options.Height };
        using var session = AppSession.Start(_options, screen, new ScriptedInputSource(), new SilentAudioSink());
        if (session == null) return 1;
        using var interrupt = new InterruptSignal();
        var frame = TimeSpan.FromSeconds(1 / FRAMES_PER_SECOND);
        var last = Stopwatch.GetTimestamp();
        var due = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        while (!session.IsOver && !interrupt.IsRaised)
        {
            due += frame;
            var wait = due - clock.Elapsed;
            // Sleeping rather than waiting on a timer keeps an idle player off the thread pool; a host that
            // fell behind by more than a frame starts counting again from now instead of racing to catch up.
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else if (wait < -frame) due = clock.Elapsed;
            var now = Stopwatch.GetTimestamp();
            session.Device.Step((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
            last = now;
        }
        return 0;
    }
}
