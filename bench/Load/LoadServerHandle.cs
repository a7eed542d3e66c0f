using System.Diagnostics;

namespace MahjongTable.Bench.Load;

/// <summary>A process of the load's servers, started from this benchmark's own executable and stopped by closing its input.</summary>
sealed class LoadServerHandle : IDisposable
{
    readonly Process _process;

    LoadServerHandle(Process process, string endpoint)
    {
        _process = process;
        Endpoint = endpoint;
    }

    public string Endpoint { get; }
    public int Pid => _process.Id;

    /// <summary>Starts the benchmark's command with the arguments and waits for the endpoint it prints once it serves.</summary>
    public static LoadServerHandle Start(string command, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardInput = true, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(LoadServerHandle).Assembly.Location);
        start.ArgumentList.Add(command);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var endpoint = ReadAnswer(process, "endpoint ");
        return new LoadServerHandle(process, endpoint);
    }

    /// <summary>The server's resident bytes after a full collection.</summary>
    public long MeasureMemory()
    {
        _process.StandardInput.WriteLine("memory");
        return long.Parse(ReadAnswer(_process, "memory "));
    }

    static string ReadAnswer(Process process, string prefix)
    {
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line[prefix.Length..];
        throw new InvalidOperationException("the load server ended without answering");
    }

    /// <summary>Ends the process at once (SIGKILL), as a machine that fails would.</summary>
    public void Kill() => _process.Kill();

    public bool HasExited => _process.HasExited;

    public void Dispose()
    {
        if (_process.HasExited)
        {
            _process.Dispose();
            return;
        }
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.Dispose();
    }
}
