namespace MahjongTable.Rooms.Server;

/// <summary>
/// How many connections from each address the server has cut off for breaking a bound, in a window of
/// a minute from the first. An address past the bound has its new connections turned away until its
/// window has passed: a client that connects again after every cut would otherwise go on costing the
/// server a new session, a room and a refusal many times a second.
/// </summary>
sealed class BoundBreakers(int maxPerWindow)
{
    public const int WINDOW_MS = 60_000;

    readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);

    public void Count(string address, long nowMs)
    {
        if (address.Length == 0) return;
        lock (_windows)
        {
            if (!_windows.TryGetValue(address, out var window) || nowMs - window.StartMs >= WINDOW_MS)
                _windows[address] = window = new Window(nowMs);
            window.Count++;
        }
    }

    public bool TurnsAway(string address, long nowMs)
    {
        if (address.Length == 0) return false;
        lock (_windows)
            return _windows.TryGetValue(address, out var window) && nowMs - window.StartMs < WINDOW_MS && window.Count >= maxPerWindow;
    }

    /// <summary>Forgets the windows that have passed.</summary>
    public void Expire(long nowMs)
    {
        lock (_windows)
        {
            if (_windows.Count == 0) return;
            foreach (var (address, window) in _windows.ToArray())
                if (nowMs - window.StartMs >= WINDOW_MS)
                    _windows.Remove(address);
        }
    }

    sealed class Window(long startMs)
    {
        public long StartMs { get; } = startMs;
        public int Count { get; set; }
    }
}
