using System.Diagnostics.Tracing;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The longest time this process's threads were held for one collection, from the runtime's own events
/// (from the suspension's start to the restart's end), since it was last asked.
/// </summary>
sealed class PauseWatch : EventListener
{
    const string RUNTIME_EVENTS = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords GC_KEYWORD = (EventKeywords)0x1;
    const int SUSPEND_BEGIN = 9;
    const int RESTART_END = 3;

    readonly object _sync = new();
    DateTime _suspendedAt;
    TimeSpan _longest;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RUNTIME_EVENTS) EnableEvents(source, EventLevel.Informational, GC_KEYWORD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_sync)
        {
            if (e.EventId == SUSPEND_BEGIN) _suspendedAt = e.TimeStamp;
            else if (e.EventId == RESTART_END && _suspendedAt != default)
            {
                var paused = e.TimeStamp - _suspendedAt;
                if (paused > _longest) _longest = paused;
                _suspendedAt = default;
            }
        }
    }

    public TimeSpan TakeLongest()
    {
        lock (_sync)
        {
            var longest = _longest;
            _longest = TimeSpan.Zero;
            return longest;
        }
    }
}
