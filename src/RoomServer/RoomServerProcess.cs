using System.Diagnostics;
using System.Globalization;

namespace MahjongTable.RoomServer;

/// <summary>
/// The room server, run as a process of its own so that it outlives the app that started it. Until the
/// owner hands its output on, the last lines are kept to explain a start that failed.
/// </summary>
sealed class RoomServerProcess : IDisposable
{
    const int KEPT_LINES = 20;

    readonly Process _process;
    readonly object _gate = new();
    readonly Queue<string> _lines = new();
    Action<string>? _sink;

    RoomServerProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Received(e.Data);
        _process.ErrorDataReceived += (_, e) => Received(e.Data);
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits until the process has ended and its last output has been read.</summary>
    public Task WaitForExitAsync() => _process.WaitForExitAsync();

    /// <summary>The server's last line, which says why it ended when it could not start.</summary>
    public string LastLine
    {
        get
        {
            lock (_gate) return _lines.LastOrDefault() ?? $"it ended with exit code {_process.ExitCode}";
        }
    }

    /// <summary>Starts the program as the server on http://HOST:PORT (HOST as written in a URL), to end once idle that long.</summary>
    public static RoomServerProcess Start(RoomServerCommand command, string host, int port, TimeSpan idleExit)
    {
        var start = new ProcessStartInfo(command.Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in command.LeadingArgs) start.ArgumentList.Add(arg);
        foreach (var arg in new[]
                 {
                     "--urls", $"http://{host}:{port}",
                     ServerProgram.EXIT_WHEN_IDLE, idleExit.TotalSeconds.ToString(CultureInfo.InvariantCulture),
                     "--Logging:LogLevel:Default=Warning",
                     "--Logging:Console:FormatterOptions:SingleLine=true",
                 })
            start.ArgumentList.Add(arg);
        // The collector the server program is built with, also when another program (the app) serves.
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "1";
        var process = new RoomServerProcess(new Process { StartInfo = start });
        try
        {
            process._process.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            process._process.Dispose();
            throw new RoomServerStartException($"the room server cannot be started: {command.Program}: {e.Message}");
        }
        process._process.StandardInput.Close();
        process._process.BeginOutputReadLine();
        process._process.BeginErrorReadLine();
        return process;
    }

    /// <summary>From now on each line of the server's output goes to the sink.</summary>
    public void HandOutputTo(Action<string> sink)
    {
        lock (_gate) _sink = sink;
    }

    /// <summary>Ends a server that did not come up.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself meanwhile.
        }
    }

    /// <summary>Lets go of the process without ending it: the server runs on for the other apps.</summary>
    public void Dispose()
    {
        lock (_gate) _sink = null;
        _process.Dispose();
    }

    void Received(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        Action<string>? sink;
        lock (_gate)
        {
            sink = _sink;
            if (sink == null)
            {
                _lines.Enqueue(line);
                if (_lines.Count > KEPT_LINES) _lines.Dequeue();
            }
        }
        sink?.Invoke(line);
    }
}

/// <summary>A program that serves rooms when run with these leading arguments and then the server's own options.</summary>
public sealed record RoomServerCommand(string Program, IReadOnlyList<string> LeadingArgs)
{
    const string SERVER_PROGRAM = "MahjongTable.RoomServer";

    /// <summary>
    /// The standalone server program built beside this one: through the same dotnet host when this
    /// process runs as `dotnet App.dll`, else its own launcher beside, else the dotnet host on the path.
    /// </summary>
    public static RoomServerCommand Standalone
    {
        get
        {
            var library = Path.Combine(AppContext.BaseDirectory, SERVER_PROGRAM + ".dll");
            if (DotnetHost() is { } host) return new(host, [library]);
            var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? SERVER_PROGRAM + ".exe" : SERVER_PROGRAM);
            return File.Exists(launcher) ? new(launcher, []) : new("dotnet", [library]);
        }
    }

    /// <summary>
    /// This process's own program with the leading arguments: its executable (a published app is one file),
    /// or, when it runs as `dotnet App.dll`, the same dotnet host with the entry assembly beside.
    /// </summary>
    public static RoomServerCommand ThisProgram(params string[] leadingArgs)
    {
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name
                    ?? throw new InvalidOperationException("this process has no entry assembly");
        if (DotnetHost() is { } host) return new(host, [Path.Combine(AppContext.BaseDirectory, entry + ".dll"), .. leadingArgs]);
        return new(Environment.ProcessPath ?? throw new InvalidOperationException("this process's program is unknown"), leadingArgs);
    }

    static string? DotnetHost() =>
        Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : null;
}
