namespace MahjongTable.Engine.Tests;

/// <summary>Keeps every line a device logs, so a test can look at its warnings and errors.</summary>
sealed class RecordingLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(string device, LogLevel level, string message) => Lines.Add((level, message));

    public List<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
}
