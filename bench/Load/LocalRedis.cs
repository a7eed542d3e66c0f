using System.Diagnostics;
using System.Net.Sockets;

namespace MahjongTable.Bench.Load;

/// <summary>
/// A Redis server of our own on loopback, keeping nothing on disk, where the cluster's nodes meet: the
/// load's cluster and the cluster tests each start one on a port of their own (./test.sh installs
/// Debian's redis-server when missing).
/// </summary>
public sealed class LocalRedis : IDisposable
{
    const string PROGRAM = "redis-server";

    readonly Process _process;
    readonly int _port;

    public LocalRedis(int port)
    {
        _port = port;
        var start = new ProcessStartInfo(PROGRAM) { RedirectStandardOutput = true };
        foreach (var arg in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(arg);
        try
        {
            _process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed (./test.sh installs it when run as root)", e);
        }
        _process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Answers())
        {
            if (DateTime.UtcNow > deadline || _process.HasExited) throw new InvalidOperationException("redis-server did not start");
            Thread.Sleep(50);
        }
    }

    /// <summary>Whether Debian's redis-server is on the path.</summary>
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, PROGRAM)));

    public string ConnectionString => $"127.0.0.1:{_port}";

    bool Answers()
    {
        try
        {
            using var socket = new TcpClient("127.0.0.1", _port);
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
        _process.WaitForExit();
        _process.Dispose();
    }
}
