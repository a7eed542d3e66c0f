using System.Diagnostics;

namespace MahjongTable.Bench.Load;

/// <summary>The load's server process, started from this benchmark's own executable and stopped by closing its input.</summary>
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

    public static LoadServerHandle Start(string kind)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardInput = true, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(LoadServerHandle).Assembly.Location);
        start.ArgumentList.Add(LoadServerProcess.NAME);
        start.ArgumentList.Add(kind);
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

    public void Dispose()
    {
        _process.StandardInput.Close();
        if (!_process.WaitForExit(10_000)) _process.Kill();
        _process.Dispose();
    }
}
