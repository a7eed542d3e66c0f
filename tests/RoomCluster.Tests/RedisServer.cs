/*
 * Runs redis-server as a child process for as long as the object lives. The constructor returns
 * only once the port accepts a connection, so a caller can use the connection string at once;
 * Dispose ends the process.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>A Redis server of the tests' own on loopback, keeping nothing on disk; ./test.sh installs Debian's redis-server when missing.</summary>
public sealed class RedisServer : IDisposable
{
    public const int PORT = 48691;

    readonly Process _process;

    public RedisServer()
    {
        var start = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true };
        foreach (var arg in new[] { "--port", PORT.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(arg);
        try
        {
            _process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed (./test.sh installs it when run as root)", e);
        }
        // The redirected output has to be read, or the server could block once the pipe is full.
        _process.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Answers())
        {
            // A process that has already exited ends the wait at once instead of after the full
            // ten seconds.
            if (DateTime.UtcNow > deadline || _process.HasExited) throw new InvalidOperationException("redis-server did not start");
            Thread.Sleep(50);
        }
    }

    public string ConnectionString => $"127.0.0.1:{PORT}";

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
        // Kill does not wait for the end of the process, so this does.
        _process.WaitForExit();
        _process.Dispose();
    }
}
