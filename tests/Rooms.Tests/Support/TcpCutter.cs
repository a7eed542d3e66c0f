/*
 * Relays TCP connections between clients and the server so that a test can break them abruptly.
 * Clients connect to Endpoint; AcceptLoop opens a matching connection to the server for each and
 * starts one Pipe per direction. Both ends are kept in _open, under its lock, where CutAll finds
 * them.
 */
using System.Net;
using System.Net.Sockets;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>
/// A loopback TCP relay in front of the server whose connections the test can cut at once, as a lost
/// network would: neither end gets a closing handshake.
/// </summary>
public sealed class TcpCutter : IAsyncDisposable
{
    /// <summary>
    /// Port 0 means the system chooses; Endpoint can read the real port because the constructor
    /// starts the listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly int _targetPort;
    readonly List<TcpClient> _open = new();
    readonly CancellationTokenSource _stop = new();

    public TcpCutter(string serverAddress)
    {
        // Only the port is taken from the address, as the relay connects to loopback itself.
        _targetPort = new Uri(serverAddress).Port;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string Endpoint => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/rooms";

    /// <summary>Resets every relayed connection.</summary>
    public void CutAll()
    {
        lock (_open)
        {
            foreach (var client in _open)
            {
                // A closed relay has dropped its socket already.
                if (client.Client is { } socket) socket.LingerState = new LingerOption(true, 0);
                // With linger on and zero seconds, closing sends a reset and drops unsent data
                // instead of ending the stream in order.
                client.Close();
            }
            _open.Clear();
        }
    }

    async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var inbound = await _listener.AcceptTcpClientAsync(_stop.Token);
                var outbound = new TcpClient();
                await outbound.ConnectAsync(IPAddress.Loopback, _targetPort, _stop.Token);
                // Both ends are listed before any byte is relayed, so a cut never finds half a
                // pair.
                lock (_open)
                {
                    _open.Add(inbound);
                    _open.Add(outbound);
                }
                _ = Pipe(inbound, outbound);
                _ = Pipe(outbound, inbound);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    static async Task Pipe(TcpClient from, TcpClient to)
    {
        try
        {
            // Ends when the sender finishes its stream or either socket fails. Closing both ends
            // afterwards also ends the pipe of the other direction.
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
        {
        }
        finally
        {
            from.Close();
            to.Close();
        }
    }

    public ValueTask DisposeAsync()
    {
        // Cancelling first ends the wait for new connections before the existing ones are cut.
        _stop.Cancel();
        CutAll();
        _listener.Stop();
        return ValueTask.CompletedTask;
    }
}
