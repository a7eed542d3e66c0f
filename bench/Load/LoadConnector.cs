using System.Net;
using System.Net.Sockets;

namespace MahjongTable.Bench.Load;

/// <summary>
/// Opens the load's WebSockets from one source address: an address has about 28,000 ephemeral
/// ports towards one server port, which 10,000 rooms of four would otherwise run out of.
/// </summary>
sealed class LoadConnector(IPAddress source) : IDisposable
{
    readonly HttpMessageInvoker _invoker = new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(source.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    public HttpMessageInvoker Invoker => _invoker;

    public void Dispose() => _invoker.Dispose();
}
