using System.Net.WebSockets;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// The server's end of one WebSocket: frames from the room host are written in order. The thread that
/// queues a frame onto an idle link writes it (once the host has let go of the room, see
/// <see cref="WritesAfterLock"/>), so a relayed message reaches the sockets without a hand-over to
/// another thread; only a write that cannot finish at once continues on the thread pool, draining
/// whatever piled up behind it. A client that does not read while frames pile up (counted in
/// frames and in bytes) is cut off rather than allowed to fill the memory. Once the link is closed the
/// client has a short grace to answer the close; after it the socket is aborted, so no ended session
/// keeps its connection.
/// </summary>
sealed class WebSocketServerLink : IServerLink, IDeferredWriter, IDisposable
{
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    readonly WebSocket _socket;
    readonly int _maxQueuedFrames;
    readonly long _maxQueuedBytes;
    readonly Queue<byte[]> _queue = new();
    readonly CancellationTokenSource _lifetime;
    readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long _queuedBytes;
    bool _writing;
    bool _closing;

    public WebSocketServerLink(WebSocket socket, RoomServerSettings settings, CancellationToken aborted)
    {
        _socket = socket;
        _maxQueuedFrames = settings.MaxQueuedFrames;
        _maxQueuedBytes = settings.MaxQueuedBytes;
        _lifetime = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        // The end of the lifetime aborts the socket, which fails a write under way; the writes themselves
        // take no token, since a send with one registers with it every time and never completes inline.
        _lifetime.Token.UnsafeRegister(static socket => ((WebSocket)socket!).Abort(), socket);
    }

    /// <summary>Cancelled when the connection must end now: the peer went away or did not answer the close in time.</summary>
    public CancellationToken Lifetime => _lifetime.Token;

    /// <summary>Whether the client was cut off for not reading.</summary>
    public bool IsCutOff { get; private set; }

    /// <summary>Completes once the link is closed and its last frames and the close are out, or the connection is gone.</summary>
    public Task Finished => _finished.Task;

    public void Send(byte[] frame)
    {
        bool idle;
        lock (_queue)
        {
            if (_closing) return;
            _queuedBytes += frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES;
            if (_queue.Count + 1 <= _maxQueuedFrames && _queuedBytes <= _maxQueuedBytes)
            {
                _queue.Enqueue(frame);
                if (_writing) return;
                _writing = true;
                idle = false;
            }
            else
            {
                IsCutOff = true;
                _closing = true;
                _queue.Clear();
                idle = !_writing;
            }
        }
        if (!IsCutOff)
        {
            if (!WritesAfterLock.TryDefer(this)) _ = WriteQueuedAsync();
            return;
        }
        // A writer still running fails on the aborted socket and finishes the link itself.
        _socket.Abort();
        if (idle) _finished.TrySetResult();
    }

    public void Close()
    {
        lock (_queue)
        {
            if (_closing) return;
            _closing = true;
            if (!_writing)
            {
                _writing = true;
                _ = WriteQueuedAsync();
            }
        }
        try
        {
            _lifetime.CancelAfter(CloseGrace);
        }
        catch (ObjectDisposedException)
        {
            // The connection is over already.
        }
    }

    public void StartWriting() => _ = WriteQueuedAsync();

    /// <summary>
    /// Writes until the queue is empty; the one writer of the socket while it runs. Closes the output once
    /// the link is closed. However it ends, unless it only ran dry, the link is finished.
    /// </summary>
    async Task WriteQueuedAsync()
    {
        var ranDry = false;
        try
        {
            while (true)
            {
                byte[] frame;
                lock (_queue)
                {
                    if (!_queue.TryDequeue(out frame!))
                    {
                        _writing = false;
                        ranDry = !_closing;
                        if (ranDry) return;
                        break;
                    }
                    _queuedBytes -= frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES;
                }
                await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            }
            if (!IsCutOff && _socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", Lifetime).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The connection is gone; the receive side reports it to the host.
        }
        finally
        {
            if (!ranDry)
            {
                lock (_queue)
                {
                    _closing = true;
                    _queue.Clear();
                }
                _finished.TrySetResult();
            }
        }
    }

    public void Dispose() => _lifetime.Dispose();
}
