using System.Diagnostics;

namespace MahjongTable.Bench.Load;

/// <summary>A process of the load started from this benchmark's own executable, told what to do on its input and answering in lines.</summary>
sealed class SelfProcess : IDisposable
{
    readonly Process _process;

    SelfProcess(Process process) => _process = process;

    public int Pid => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <param name="runtimeConfig">
    /// Another program's runtime settings (its runtimeconfig.json) for the process to run with instead of
    /// the benchmark's own, so that a server runs with the collector settings it ships with.
    /// </param>
    public static SelfProcess Start(IEnumerable<string> args, string? runtimeConfig = null)
    {
        var throughHost = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet";
        var start = new ProcessStartInfo(runtimeConfig == null || throughHost ? Environment.ProcessPath! : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        if (runtimeConfig != null)
            foreach (var arg in new[] { "exec", "--runtimeconfig", runtimeConfig })
                start.ArgumentList.Add(arg);
        if (throughHost || runtimeConfig != null)
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return new SelfProcess(Process.Start(start)!);
    }

    public void Tell(string line) => _process.StandardInput.WriteLine(line);

    /// <summary>The rest of the first line that starts with the prefix; other lines are passed over.</summary>
    public string ReadAnswer(string prefix)
    {
        while (_process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line[prefix.Length..];
        throw new InvalidOperationException("a load process ended without answering");
    }

    /// <summary>Ends the process at once (SIGKILL), as a machine that fails would.</summary>
    public void Kill() => _process.Kill();

    /// <summary>Ends the process by closing its input, and kills it if it has not ended within ten seconds.</summary>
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
