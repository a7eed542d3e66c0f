namespace MahjongTable.Rooms.Server;

/// <summary>
/// The bytes of one client's frames that still wait in the queues of the connections they go to. A
/// transport that queues frames charges each one to the session whose message it came of, and credits
/// it once written (or dropped); the session's reader waits while the backlog is long, so a client
/// that sends faster than its room reads is the one held back, and its frames cannot pile up without
/// bound in the queues of those who read.
/// </summary>
public sealed class Backlog(long holdAbove)
{
    [ThreadStatic] static Backlog? _current;

    long _bytes;
    TaskCompletionSource? _shortAgain;

    /// <summary>The backlog that frames queued on this thread now are charged to: that of the session whose frame is handled; none outside.</summary>
    public static Backlog? Current => _current;

    public long Bytes => Interlocked.Read(ref _bytes);

    /// <summary>Whether the client is to be held back: it is read from again once the backlog is down to half.</summary>
    public bool IsLong => Bytes > holdAbove;

    /// <summary>Charges what frames queued on this thread add, until the scope ends.</summary>
    internal Scope Charging()
    {
        var outer = _current;
        _current = this;
        return new Scope(outer);
    }

    public void Add(long bytes) => Interlocked.Add(ref _bytes, bytes);

    public void Remove(long bytes)
    {
        if (Interlocked.Add(ref _bytes, -bytes) <= holdAbove / 2) Interlocked.Exchange(ref _shortAgain, null)?.TrySetResult();
    }

    /// <summary>Completes once the backlog is down to half of the bound; for the one reader of the session.</summary>
    public Task WhenShortAsync()
    {
        if (Bytes <= holdAbove / 2) return Task.CompletedTask;
        var shortAgain = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _shortAgain, shortAgain);
        // A write that credited the last bytes before the waiter was there did not see it: look again.
        if (Bytes <= holdAbove / 2) Interlocked.Exchange(ref _shortAgain, null)?.TrySetResult();
        return shortAgain.Task;
    }

    internal readonly ref struct Scope(Backlog? outer)
    {
        public void Dispose() => _current = outer;
    }
}
