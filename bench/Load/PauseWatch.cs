namespace MahjongTable.Bench.Load;

/// <summary>
/// The longest time this process's threads were held for one collection since it was last asked: a
/// thread of its own looks every few milliseconds whether a collection has run, and reads the
/// runtime's figures of the latest when one has (reading them allocates; looking does not). Asking
/// looks first, so that a collection just before the question is not counted after it.
/// (A listener to the runtime's events would be exact, but starting one while the server runs can
/// deadlock with the server's threads.)
/// </summary>
sealed class PauseWatch : IDisposable
{
    static readonly TimeSpan Every = TimeSpan.FromMilliseconds(5);

    readonly object _sync = new();
    readonly Thread _thread;
    volatile bool _stopped;
    int _lastCount;
    TimeSpan _longest;

    public PauseWatch()
    {
        _lastCount = GC.CollectionCount(0);
        _thread = new Thread(Watch) { IsBackground = true, Name = "pause watch" };
        _thread.Start();
    }

    void Watch()
    {
        while (!_stopped)
        {
            Look();
            Thread.Sleep(Every);
        }
    }

    void Look()
    {
        lock (_sync)
        {
            // Every collection counts in generation 0, the older ones too.
            var count = GC.CollectionCount(0);
            if (count == _lastCount) return;
            _lastCount = count;
            // A background collection holds the threads twice, briefly; the others once.
            foreach (var pause in GC.GetGCMemoryInfo(GCKind.Any).PauseDurations)
                if (pause > _longest) _longest = pause;
        }
    }

    public TimeSpan TakeLongest()
    {
        lock (_sync)
        {
            Look();
            var longest = _longest;
            _longest = TimeSpan.Zero;
            return longest;
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _thread.Join();
    }
}
