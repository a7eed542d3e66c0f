using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// The server's lines about sessions it disconnects. A flood of refusals (a fuzzer, a crowd of idle
/// sockets) must not flood the log: per cause, the first refusal of a window is written in full and
/// the others are counted into one summary line when the window has passed.
/// </summary>
sealed class RefusalLog(Action<string>? log, Func<long> nowMs)
{
    public const int WINDOW_MS = 10_000;

    readonly Dictionary<DisconnectCause, Window> _windows = new();

    public void Refused(int session, string nickname, DisconnectCause cause, string reason)
    {
        if (log == null) return;
        var now = nowMs();
        string? summary;
        lock (_windows)
        {
            if (_windows.TryGetValue(cause, out var window) && now - window.StartMs < WINDOW_MS)
            {
                window.Suppressed++;
                return;
            }
            summary = window is { Suppressed: > 0 } ? Summary(cause, window) : null;
            _windows[cause] = new Window(now);
        }
        if (summary != null) log(summary);
        log($"session {session} ({LoggedText.Cut(nickname)}) disconnected: {cause} {LoggedText.Cut(reason)}");
    }

    /// <summary>Writes the summaries of windows that have passed.</summary>
    public void Flush()
    {
        if (log == null) return;
        var now = nowMs();
        var summaries = new List<string>();
        lock (_windows)
            foreach (var (cause, window) in _windows.ToArray())
                if (now - window.StartMs >= WINDOW_MS)
                {
                    if (window.Suppressed > 0) summaries.Add(Summary(cause, window));
                    _windows.Remove(cause);
                }
        foreach (var line in summaries)
            log(line);
    }

    static string Summary(DisconnectCause cause, Window window) =>
        $"{window.Suppressed} more sessions disconnected: {cause} in {WINDOW_MS / 1000} s";

    sealed class Window(long startMs)
    {
        public long StartMs { get; } = startMs;
        public int Suppressed { get; set; }
    }
}
