using System.Diagnostics;
using System.Text;

namespace MahjongTable.Desktop.Tests;

/// <summary>
/// The built app as a running process whose standard output lines a test can wait for. Disposing it
/// kills the process and its children (the X server of a windowed run) if they still run.
/// </summary>
public sealed class EndToEndApp : IDisposable
{
    readonly Process _process;
    readonly List<string> _lines = new();
    readonly StringBuilder _errors = new();
    readonly object _gate = new();
    TaskCompletionSource _changed = NewSignal();
    bool _outputEnded;

    EndToEndApp(string program, IEnumerable<string> args, string dataFolder, Action<ProcessStartInfo>? adjust = null)
    {
        _process = new Process { StartInfo = AppRun.StartInfo(program, args, dataFolder) };
        adjust?.Invoke(_process.StartInfo);
        _process.OutputDataReceived += (_, e) => Received(e.Data);
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_gate) _errors.AppendLine(e.Data);
        };
        _process.Start();
        _process.StandardInput.Close();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>A player without a window, as a plain process.</summary>
    public static EndToEndApp Headless(string dataFolder, params string[] args) => new("dotnet", [AppRun.AppPath, "--headless", .. args], dataFolder);

    /// <summary>
    /// A published app without a window, where no .NET is to be had: nothing on its PATH, and none of the
    /// variables that lead a program to an installed runtime or SDK.
    /// </summary>
    public static EndToEndApp PublishedHeadless(string executable, string dataFolder, string emptyFolder, params string[] args) =>
        new(executable, ["--headless", .. args], dataFolder, start =>
        {
            start.Environment["PATH"] = emptyFolder;
            foreach (var name in start.Environment.Keys.Where(name => name.StartsWith("DOTNET_", StringComparison.Ordinal) ||
                                                                      name.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
                start.Environment.Remove(name);
        });

    /// <summary>Any program with the app's process settings, for a script that runs the app among other tools.</summary>
    public static EndToEndApp Program(string program, string dataFolder, params string[] args) => new(program, args, dataFolder);

    /// <summary>A player with a window, on a virtual X display when xvfb-run is there.</summary>
    public static EndToEndApp InWindow(string dataFolder, params string[] args)
    {
        var (program, arguments) = AppRun.WindowCommand(args);
        return new EndToEndApp(program, arguments, dataFolder);
    }

    public int ProcessId => _process.Id;

    /// <summary>The output lines so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToList();
        }
    }

    public string Errors
    {
        get
        {
            lock (_gate) return _errors.ToString();
        }
    }

    /// <summary>The first output line that matches, waiting for it; fails when the app ends without it or the token ends the wait.</summary>
    public async Task<string> WaitForLineAsync(Func<string, bool> match, string what, CancellationToken cancel)
    {
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                var line = _lines.FirstOrDefault(match);
                if (line != null) return line;
                if (_outputEnded) throw new InvalidOperationException($"the app ended without {what}: {Describe()}");
                changed = _changed.Task;
            }
            try
            {
                await changed.WaitAsync(cancel);
            }
            catch (OperationCanceledException)
            {
                lock (_gate) throw new TimeoutException($"no {what} in time: {Describe()}");
            }
        }
    }

    /// <summary>The exit code, once the app has ended by itself within the token's time.</summary>
    public async Task<int> WaitForExitAsync(CancellationToken cancel)
    {
        try
        {
            await _process.WaitForExitAsync(cancel);
        }
        catch (OperationCanceledException)
        {
            lock (_gate) throw new TimeoutException($"the app did not end in time: {Describe()}");
        }
        return _process.ExitCode;
    }

    void Received(string? line)
    {
        lock (_gate)
        {
            if (line == null) _outputEnded = true;
            else _lines.Add(line);
            _changed.TrySetResult();
            _changed = NewSignal();
        }
    }

    string Describe() => $"output [{string.Join(" | ", _lines)}] errors [{_errors}]";

    static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended between the question and the kill.
        }
        _process.Dispose();
    }
}
