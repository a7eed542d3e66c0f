/*
 * Launches redis-server as a child process on a fixed loopback port and hands it out from Start
 * only once a TCP connection succeeds, so ConnectionString is usable at once. Since the port is a
 * constant, two instances cannot listen side by side: dispose one before starting the next.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace MahjongTable.Bench.Load;

/// <summary>A Redis server of the load's own on loopback, keeping nothing on disk, for the cluster's membership.</summary>
sealed class RedisProcess : IDisposable
{
    public const int PORT = 48690;
    const string PROGRAM = "redis-server";

    readonly Process _process;

    RedisProcess(Process process) => _process = process;

    public static string ConnectionString => $"127.0.0.1:{PORT}";

    /// <summary>Whether Debian's redis-server is on the path.</summary>
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, PROGRAM)));

    public static RedisProcess Start()
    {
        var start = new ProcessStartInfo(PROGRAM) { RedirectStandardOutput = true };
        foreach (var arg in new[] { "--port", PORT.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(arg);
        var redis = new RedisProcess(Process.Start(start)!);
        // Drains the redirected output, as a full pipe would block the server.
        redis._process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Answers())
        {
            // A server that exits early fails here without waiting out the ten seconds.
            if (DateTime.UtcNow > deadline || redis._process.HasExited) throw new InvalidOperationException("redis-server did not start");
            Thread.Sleep(50);
        }
        return redis;
    }

    static bool Answers()
    {
        try
        {
            using var socket = new TcpClient("127.0.0.1", PORT);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _process.Kill();
        // Kill only requests the end; waiting for it frees the port for a later Start.
        _process.WaitForExit();
        _process.Dispose();
    }
}
