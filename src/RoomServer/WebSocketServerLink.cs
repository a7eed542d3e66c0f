using System.Net.WebSockets;
using System.Threading.Channels;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// The server's end of one WebSocket: frames from the room host are written in order by one task. A
/// client that does not read while frames pile up (counted in frames and in bytes) is cut off rather
/// than allowed to fill the memory. Once the link is closed the client has a short grace to answer
/// the close; after it the socket is aborted, so no ended session keeps its connection.
/// </summary>
sealed class WebSocketServerLink : IServerLink, IDisposable
{
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    readonly WebSocket _socket;
    readonly int _maxQueuedFrames;
    readonly long _maxQueuedBytes;
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource _lifetime;
    int _queuedFrames;
    long _queuedBytes;

    public WebSocketServerLink(WebSocket socket, RoomServerSettings settings, CancellationToken aborted)
    {
        _socket = socket;
        _maxQueuedFrames = settings.MaxQueuedFrames;
        _maxQueuedBytes = settings.MaxQueuedBytes;
        _lifetime = CancellationTokenSource.CreateLinkedTokenSource(aborted);
    }

    /// <summary>Cancelled when the connection must end now: the peer went away or did not answer the close in time.</summary>
    public CancellationToken Lifetime => _lifetime.Token;

    /// <summary>Whether the client was cut off for not reading.</summary>
    public bool IsCutOff { get; private set; }

    public void Send(byte[] frame)
    {
        var frames = Interlocked.Increment(ref _queuedFrames);
        var bytes = Interlocked.Add(ref _queuedBytes, frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES);
        if (frames > _maxQueuedFrames || bytes > _maxQueuedBytes)
        {
            IsCutOff = true;
            _outgoing.Writer.TryComplete();
            _socket.Abort();
            return;
        }
        _outgoing.Writer.TryWrite(frame);
    }

    public void Close()
    {
        if (!_outgoing.Writer.TryComplete()) return;
        try
        {
            _lifetime.CancelAfter(CloseGrace);
        }
        catch (ObjectDisposedException)
        {
            // The connection is over already.
        }
    }

    public async Task SendLoopAsync()
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(Lifetime).ConfigureAwait(false))
            {
                Interlocked.Decrement(ref _queuedFrames);
                Interlocked.Add(ref _queuedBytes, -(frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES));
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, Lifetime).ConfigureAwait(false);
            }
            if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", Lifetime).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The connection is gone; the receive side reports it to the host.
        }
    }

    public void Dispose() => _lifetime.Dispose();
}
