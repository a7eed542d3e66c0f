/*
 * Stamps each message with its device's name and a level and hands it straight to a sink,
 * unfiltered, so dropping or storing lines is the sink's business.
 */
namespace MahjongTable.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(string device, LogLevel level, string message);
}

/// <summary>Writes log lines to the standard error stream.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Devices whose options name no sink share this one, which holds no state.
    /// </summary>
    public static readonly ConsoleLogSink Instance = new();

    /// <summary>
    /// The level prints as its enum name: a warning from "device" reads "[device] Warning:
    /// message".
    /// </summary>
    public void Write(string device, LogLevel level, string message) =>
        Console.Error.WriteLine($"[{device}] {level}: {message}");
}

/// <summary>The device's one logger.</summary>
public sealed class Log
{
    readonly string _device;
    readonly ILogSink _sink;

    public Log(string device, ILogSink sink)
    {
        _device = device;
        _sink = sink;
    }

    public void Info(string message) => _sink.Write(_device, LogLevel.Info, message);
    public void Warning(string message) => _sink.Write(_device, LogLevel.Warning, message);
    public void Error(string message) => _sink.Write(_device, LogLevel.Error, message);
}
