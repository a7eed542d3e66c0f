using System.Net.WebSockets;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// The server's end of one WebSocket: frames from the room host are written in order. The thread that
/// queues a frame onto an idle link writes it (once the host has let go of the room, see
/// <see cref="WritesAfterLock"/>), so a relayed message reaches the sockets without a hand-over to
/// another thread; only a write that cannot finish at once continues on the thread pool, draining
/// whatever piled up behind it. Each frame is charged to the backlog of the client whose message it
/// came of until it is written, which holds that client back while it is long. A client that does not
/// read is cut off: when a frame has waited for it longer than the bound, or when frames pile up past
/// the bounds in frames or bytes. Once the link is closed the client has a short grace to answer the
/// close; after it the socket is aborted, so no ended session keeps its connection.
/// </summary>
sealed class WebSocketServerLink : IServerLink, IDeferredWriter, IDisposable
{
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    readonly WebSocket _socket;
    readonly int _maxQueuedFrames;
    readonly long _maxQueuedBytes;
    readonly TimeSpan _maxUnread;
    readonly TimeProvider _time;
    readonly Queue<Queued> _queue = new();
    readonly CancellationTokenSource _lifetime;
    readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    long _queuedBytes;
    // When the frame being written was queued; 0 while none is.
    long _writingQueuedAt;
    bool _writing;
    bool _closing;

    public WebSocketServerLink(WebSocket socket, RoomServerSettings settings, TimeProvider time, CancellationToken aborted)
    {
        _socket = socket;
        _maxQueuedFrames = settings.MaxQueuedFrames;
        _maxQueuedBytes = settings.MaxQueuedBytes;
        _maxUnread = TimeSpan.FromMilliseconds(settings.MaxUnreadMs);
        _time = time;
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

    public void Send(OutFrame frame)
    {
        var queued = new Queued(frame, Backlog.Current, _time.GetTimestamp());
        bool idle;
        lock (_queue)
        {
            if (_closing) return;
            if (_queue.Count + 1 > _maxQueuedFrames || _queuedBytes + queued.Bytes > _maxQueuedBytes) idle = CutOff();
            else
            {
                _queuedBytes += queued.Bytes;
                queued.Charged?.Add(queued.Bytes);
                frame.Hold();
                _queue.Enqueue(queued);
                if (_writing) return;
                _writing = true;
                idle = false;
            }
        }
        if (!IsCutOff)
        {
            if (!WritesAfterLock.TryDefer(this)) _ = WriteQueuedAsync();
            return;
        }
        Abort(idle);
    }

    public void CheckReading()
    {
        bool idle;
        lock (_queue)
        {
            if (_closing) return;
            var oldest = _writingQueuedAt != 0 ? _writingQueuedAt : _queue.TryPeek(out var head) ? head.QueuedAt : 0;
            if (oldest == 0 || _time.GetElapsedTime(oldest) <= _maxUnread) return;
            idle = CutOff();
        }
        Abort(idle);
    }

    /// <summary>Drops what waits, under the queue's lock; returns whether no writer runs.</summary>
    bool CutOff()
    {
        IsCutOff = true;
        _closing = true;
        DropQueued();
        return !_writing;
    }

    /// <summary>Ends a cut-off connection; a writer still running fails on the aborted socket and finishes the link itself.</summary>
    void Abort(bool idle)
    {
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
                Queued next;
                lock (_queue)
                {
                    if (!_queue.TryDequeue(out next))
                    {
                        _writing = false;
                        ranDry = !_closing;
                        if (ranDry) return;
                        break;
                    }
                    _queuedBytes -= next.Bytes;
                    _writingQueuedAt = next.QueuedAt;
                }
                try
                {
                    await _socket.SendAsync(next.Frame.Bytes, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                }
                finally
                {
                    // Written or lost with the connection: either way its sender no longer waits for it.
                    next.Charged?.Remove(next.Bytes);
                    next.Frame.Release();
                    lock (_queue) _writingQueuedAt = 0;
                }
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
                    _writing = false;
                    DropQueued();
                }
                _finished.TrySetResult();
            }
        }
    }

    /// <summary>Forgets what waits, releasing its senders; under the queue's lock.</summary>
    void DropQueued()
    {
        foreach (var queued in _queue)
        {
            queued.Charged?.Remove(queued.Bytes);
            queued.Frame.Release();
        }
        _queue.Clear();
        _queuedBytes = 0;
    }

    public void Dispose() => _lifetime.Dispose();

    readonly record struct Queued(OutFrame Frame, Backlog? Charged, long QueuedAt)
    {
        public long Bytes => Frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES;
    }
}
