/*
 * Supplies a clock that moves only when AdvanceTo is called. Each pass of its loop picks the
 * earliest timer due by the target, sets the clock to that timer's due time, reschedules it and
 * runs its callback, until none is left. Timers share one list with the clock, and they join or
 * leave it under the owner's lock, while readers of the time use an interlocked read instead.
 */
namespace MahjongTable.Rooms.InMemory;

/// <summary>
/// Virtual time for simulations and tests: it stands still until moved, and timers fire, in order, on
/// the thread that moves it.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    static readonly DateTimeOffset Epoch = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    readonly object _gate = new();
    readonly List<ManualTimer> _timers = new();
    long _ticks;
    long _nextTimerSequence;

    public TimeSpan Now => TimeSpan.FromTicks(Interlocked.Read(ref _ticks));

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public override DateTimeOffset GetUtcNow() => Epoch + Now;

    public void Advance(TimeSpan by) => AdvanceTo(Now + by);

    /// <summary>Moves time forward to the given point, firing every timer that falls due on the way.</summary>
    public void AdvanceTo(TimeSpan target)
    {
        while (true)
        {
            ManualTimer? next;
            lock (_gate)
            {
                // The search starts afresh on each pass because a callback may add, move or drop
                // timers; the sequence number settles ties in the order the timers were set.
                next = _timers.Where(t => t.DueTicks <= target.Ticks).MinBy(t => (t.DueTicks, t.Sequence));
                if (next == null)
                {
                    // A target behind the clock changes nothing, so time never runs backwards.
                    if (target.Ticks > _ticks) Interlocked.Exchange(ref _ticks, target.Ticks);
                    return;
                }
                if (next.DueTicks > _ticks) Interlocked.Exchange(ref _ticks, next.DueTicks);
                // Rescheduling comes before the callback, so a Change or Dispose made inside the
                // callback has the last word; the callback itself runs outside the lock.
                next.Reschedule();
            }
            next.Fire();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        long _periodTicks;

        public long DueTicks { get; private set; } = long.MaxValue;
        public long Sequence { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._gate)
            {
                owner._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                // A negative delay counts as zero, and such a timer still waits for the next
                // AdvanceTo.
                DueTicks = owner._ticks + Math.Max(0, dueTime.Ticks);
                _periodTicks = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                Sequence = owner._nextTimerSequence++;
                owner._timers.Add(this);
            }
            return true;
        }

        /// <summary>Called under the owner's lock before the callback: the next time, or gone for a one-shot.</summary>
        public void Reschedule()
        {
            owner._timers.Remove(this);
            if (_periodTicks <= 0) return;
            // The period is added to the due time, not to the clock: due at 10 with period 10, an
            // advance to 35 fires at 10, 20 and 30.
            DueTicks += _periodTicks;
            Sequence = owner._nextTimerSequence++;
            owner._timers.Add(this);
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (owner._gate) owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
