using System.Buffers;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Threading.Channels;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Rooms.WebSockets;

/// <summary>
/// A client connection over a WebSocket: one task reads frames and hands them to the receiver, another
/// writes the queued frames in order. Both end when either side closes or the socket fails.
/// </summary>
sealed class WebSocketLink : IRoomLink
{
    readonly Uri _endpoint;
    readonly IRoomLinkReceiver _receiver;
    readonly WebSocketTransport _transport;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource _stop = new();
    readonly ClientWebSocket _socket = new();
    readonly HttpMessageInvoker _connector;
    Socket? _tcp;
    // The last count read, −1 while none was: read on the app's thread, written on the link's as well.
    int _resends = -1;

    public WebSocketLink(Uri endpoint, IRoomLinkReceiver receiver, WebSocketTransport transport)
    {
        _endpoint = endpoint;
        _receiver = receiver;
        _transport = transport;
        _socket.Options.KeepAliveInterval = transport.KeepAliveInterval;
        _socket.Options.KeepAliveTimeout = transport.KeepAliveTimeout;
        _connector = new HttpMessageInvoker(new SocketsHttpHandler { ConnectCallback = ConnectTcpAsync });
    }

    public void Start() => _ = Task.Run(RunAsync);

    public void Send(byte[] frame) => _outgoing.Writer.TryWrite(frame);

    /// <summary>The system's count while the socket is open; its last reading once it is closed.</summary>
    public int? Resends
    {
        get
        {
            ReadResends();
            var last = Volatile.Read(ref _resends);
            return last >= 0 ? last : null;
        }
    }

    void ReadResends()
    {
        if (Volatile.Read(ref _tcp) is { } tcp && TcpResends.Read(tcp) is { } now) Volatile.Write(ref _resends, now);
    }

    /// <summary>Sends what is queued, then closes; a peer that does not answer the close is cut off.</summary>
    public void Close()
    {
        _outgoing.Writer.TryComplete();
        _stop.CancelAfter(_transport.CloseTimeout);
    }

    async Task RunAsync()
    {
        var opened = false;
        try
        {
            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                connectTimeout.CancelAfter(_transport.ConnectTimeout);
                await _socket.ConnectAsync(_endpoint, _connector, connectTimeout.Token).ConfigureAwait(false);
            }
            opened = true;
            _receiver.Opened();
            var sending = SendLoopAsync();
            await ReceiveLoopAsync().ConfigureAwait(false);
            _outgoing.Writer.TryComplete();
            await sending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException
                                      or InvalidOperationException)
        {
            // A failed or broken connection is reported to the receiver below, as a close.
        }
        finally
        {
            // The count outlives the socket: the client adds it to what its earlier connections sent again.
            ReadResends();
            Volatile.Write(ref _tcp, null);
            _socket.Abort();
            _socket.Dispose();
            _connector.Dispose();
            _receiver.Closed(opened);
        }
    }

    /// <summary>Opens the TCP connection under the WebSocket and keeps its socket, whose counters tell the resends.</summary>
    async ValueTask<Stream> ConnectTcpAsync(SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await tcp.ConnectAsync(context.DnsEndPoint, cancellation).ConfigureAwait(false);
        }
        catch
        {
            tcp.Dispose();
            throw;
        }
        Volatile.Write(ref _tcp, tcp);
        return new NetworkStream(tcp, ownsSocket: true);
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new ArrayBufferWriter<byte>();
        while (true)
        {
            var result = await WebSocketFrames.ReadAsync(_socket, buffer, _transport.MaxFrameBytes, _stop.Token).ConfigureAwait(false);
            if (result != WebSocketFrames.ReadResult.Frame) return;
            _receiver.Received(buffer.WrittenSpan.ToArray());
        }
    }

    async Task SendLoopAsync()
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, _stop.Token).ConfigureAwait(false);
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            _stop.Cancel();
        }
    }
}
