using MahjongTable.Engine;

namespace MahjongTable.Simulation.Harness;

/// <summary>
/// Keeps every log line of the simulated devices. An error line fails the test that produced it unless
/// the test said it expects it; warnings are left to the tests that provoke them.
/// </summary>
public sealed class LogCollector : ILogSink
{
    readonly List<(string Device, LogLevel Level, string Message)> _lines = new();
    readonly List<string> _expectedErrors = new();
    readonly object _gate = new();

    public void Write(string device, LogLevel level, string message)
    {
        lock (_gate) _lines.Add((device, level, message));
    }

    /// <summary>The lines at the level, of one device or of all, each as "[device] message".</summary>
    public IReadOnlyList<string> Lines(LogLevel level, string? device = null)
    {
        lock (_gate)
            return _lines.Where(l => l.Level == level && (device == null || l.Device == device)).Select(l => $"[{l.Device}] {l.Message}").ToList();
    }

    /// <summary>Lines at the level that contain the text, so a test can expect them.</summary>
    public int Count(LogLevel level, string text)
    {
        lock (_gate) return _lines.Count(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Error lines that contain the text are part of what the test provokes; they do not fail it.</summary>
    public void ExpectErrors(string text)
    {
        lock (_gate) _expectedErrors.Add(text);
    }

    public IReadOnlyList<string> UnexpectedErrors
    {
        get
        {
            lock (_gate)
                return _lines.Where(l => l.Level == LogLevel.Error && !_expectedErrors.Any(e => l.Message.Contains(e, StringComparison.Ordinal)))
                    .Select(l => $"[{l.Device}] {l.Message}").ToList();
        }
    }

    public void AssertNoErrors()
    {
        var errors = UnexpectedErrors;
        Assert.True(errors.Count == 0, "errors were logged:\n" + string.Join("\n", errors));
    }
}
