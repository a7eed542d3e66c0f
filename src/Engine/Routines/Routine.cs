using System.Collections;

namespace MahjongTable.Engine;

/// <summary>
/// A behaviour's work over several frames: an iterator that yields waits (or nothing, for one frame),
/// other iterators (run to their end first) or other routines (waited for).
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    Func<Clock, bool>? _resumeWhen;

    internal Routine(IEnumerator body) => _stack.Push(body);

    public bool IsFinished { get; private set; }

    public void Stop()
    {
        IsFinished = true;
        _stack.Clear();
    }

    internal void Resume(Clock clock)
    {
        if (IsFinished) return;
        // The routine's own code runs here, its wait conditions included; a failure ends only this routine.
        try
        {
            Run(clock);
        }
        catch (Exception e)
        {
            Device.Current.Log.Error($"routine failed: {e}");
            Stop();
        }
    }

    void Run(Clock clock)
    {
        if (_resumeWhen != null && !_resumeWhen(clock)) return;
        _resumeWhen = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            var moved = top.MoveNext();
            if (IsFinished) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    var frame = clock.FrameCount;
                    _resumeWhen = c => c.FrameCount > frame && other.IsFinished;
                    if (other.IsFinished) continue;
                    return;
                case Wait wait:
                    _resumeWhen = wait.Begin(clock);
                    return;
                default:
                    _resumeWhen = Wait.Frame.Begin(clock);
                    return;
            }
        }
        IsFinished = true;
    }
}
