using System.Diagnostics;
using System.Globalization;

namespace MahjongTable.Desktop.App;

/// <summary>
/// Times a run of <c>--frames</c>: how long the process took to show the first frame of the host's loop
/// (the lobby's first, or a bare window's; a background shown while the app is still being built does
/// not count), the mean time of
/// the counted frames, those of the host's loop, and the mean time of those among them that drew the
/// whole scene again (the camera, the lights or the window changed). With a warm-up the count begins
/// with the first frame after it, so a scene that is still loading or dealing is left out.
/// </summary>
sealed class FrameTiming
{
    public const string FIRST_FRAME_LINE = "first-frame-ms ";

    /// <summary>The processor time of every thread of the process, the renderer's too, per counted frame.</summary>
    public const string PROCESSOR_LINE = "processor-ms ";

    /// <summary>How many of the counted frames drew the whole scene again, and their mean time.</summary>
    public const string WHOLE_FRAMES_LINE = "whole-frames ";

    readonly int _frames;
    readonly TimeSpan _warmUp;
    readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    TimeSpan? _countFrom;
    TimeSpan _processorTimeFrom;
    TimeSpan _lastShown;
    TimeSpan _wholeTime;
    int _wholeCounted;
    int _counted;
    bool _firstShown;

    public FrameTiming(int frames, double warmUpSeconds)
    {
        _frames = frames;
        _warmUp = TimeSpan.FromSeconds(warmUpSeconds);
        if (warmUpSeconds <= 0) StartCount(TimeSpan.Zero);
    }

    /// <summary>The frame being drawn completes the count: the one to take a picture of.</summary>
    public bool IsLastFrame => _countFrom != null && _counted + 1 == _frames;

    /// <summary>Call once the frame is on the screen; true when the count is complete and its lines are printed.</summary>
    /// <param name="wholeScene">The frame drew the whole scene again.</param>
    public bool FrameShown(bool wholeScene)
    {
        var now = _sinceStart.Elapsed;
        var took = now - _lastShown;
        _lastShown = now;
        if (!_firstShown)
        {
            _firstShown = true;
            PrintFirstFrame();
        }
        if (_counted == 0 && _countFrom == null)
        {
            if (now >= _warmUp) StartCount(now);
            return false;
        }
        _counted++;
        if (wholeScene)
        {
            _wholeCounted++;
            _wholeTime += took;
        }
        if (_counted < _frames) return false;
        var meanMs = (now - _countFrom!.Value).TotalMilliseconds / _frames;
        var processorMs = (Process.GetCurrentProcess().TotalProcessorTime - _processorTimeFrom).TotalMilliseconds / _frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {_frames} mean-ms {meanMs:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{PROCESSOR_LINE}{processorMs:F2}"));
        var wholeMs = _wholeCounted > 0 ? _wholeTime.TotalMilliseconds / _wholeCounted : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{WHOLE_FRAMES_LINE}{_wholeCounted} mean-ms {wholeMs:F2}"));
        return true;
    }

    void StartCount(TimeSpan now)
    {
        _countFrom = now;
        _processorTimeFrom = Process.GetCurrentProcess().TotalProcessorTime;
    }

    static void PrintFirstFrame()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FIRST_FRAME_LINE}{sinceStart.TotalMilliseconds:F0}"));
    }
}
