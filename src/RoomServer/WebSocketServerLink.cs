using System.Net.WebSockets;
using System.Threading.Channels;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// The server's end of one WebSocket: frames from the room host are written in order by one task. A
/// client that does not read while frames pile up is cut off rather than allowed to fill the memory.
/// </summary>
sealed class WebSocketServerLink(WebSocket socket, int maxQueuedFrames) : IServerLink
{
    readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    int _queued;

    public void Send(byte[] frame)
    {
        if (Interlocked.Increment(ref _queued) > maxQueuedFrames)
        {
            _outgoing.Writer.TryComplete();
            socket.Abort();
            return;
        }
        _outgoing.Writer.TryWrite(frame);
    }

    public void Close() => _outgoing.Writer.TryComplete();

    public async Task SendLoopAsync(CancellationToken cancellation)
    {
        try
        {
            await foreach (var frame in _outgoing.Reader.ReadAllAsync(cancellation).ConfigureAwait(false))
            {
                Interlocked.Decrement(ref _queued);
                await socket.SendAsync(frame, WebSocketMessageType.Binary, true, cancellation).ConfigureAwait(false);
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancellation).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The connection is gone; the receive side reports it to the host.
        }
    }
}
