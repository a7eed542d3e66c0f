using MahjongTable.Engine;

namespace MahjongTable.Simulation.Harness;

/// <summary>Keeps every log line of the simulated devices; an unexpected error fails the test.</summary>
public sealed class LogCollector : ILogSink
{
    readonly List<(string Device, LogLevel Level, string Message)> _lines = new();
    readonly object _gate = new();

    public void Write(string device, LogLevel level, string message)
    {
        lock (_gate) _lines.Add((device, level, message));
    }

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_gate) return _lines.Where(l => l.Level == level).Select(l => $"[{l.Device}] {l.Message}").ToList();
    }

    /// <summary>Lines at the level that contain the text, so a test can expect them.</summary>
    public int Count(LogLevel level, string text)
    {
        lock (_gate) return _lines.Count(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void AssertNoErrors()
    {
        var errors = Lines(LogLevel.Error);
        Assert.True(errors.Count == 0, "errors were logged:\n" + string.Join("\n", errors));
    }
}
