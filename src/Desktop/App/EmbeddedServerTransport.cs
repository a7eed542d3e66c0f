using MahjongTable.Rooms.Client;
using MahjongTable.RoomServer;

namespace MahjongTable.Desktop.App;

/// <summary>
/// Reaches the embedded room server while it may still be starting, so that the app's first frames do
/// not wait for it: a connection or ping asked for before then waits until the server answers, and goes
/// to the port where it does (the endpoint a region names is only the first port tried). When no server
/// can be had, connections fail as a server that does not answer would.
/// </summary>
sealed class EmbeddedServerTransport(IRoomTransport inner, Task<EmbeddedRoomServer> server) : IRoomTransport
{
    public IRoomLink Open(string endpoint, IRoomLinkReceiver receiver)
    {
        var link = new PendingLink();
        _ = OpenWhenStartedAsync(link, receiver);
        return link;
    }

    public async Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation) =>
        await StartedEndpointAsync().ConfigureAwait(false) is { } started
            ? await inner.PingAsync(started, cancellation).ConfigureAwait(false)
            : null;

    async Task OpenWhenStartedAsync(PendingLink link, IRoomLinkReceiver receiver)
    {
        if (await StartedEndpointAsync().ConfigureAwait(false) is not { } started || link.IsClosed)
        {
            receiver.Closed(opened: false);
            return;
        }
        link.Attach(inner.Open(started, receiver));
    }

    /// <summary>The server's endpoint once it answers; null when it could not be started (the app has said why).</summary>
    async Task<string?> StartedEndpointAsync()
    {
        try
        {
            return (await server.ConfigureAwait(false)).Endpoint;
        }
        catch (Exception e) when (e is RoomServerStartException or OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>A link whose connection is opened later: frames and a close asked for meanwhile wait for it.</summary>
    sealed class PendingLink : IRoomLink
    {
        readonly object _gate = new();
        readonly List<byte[]> _waiting = new();
        IRoomLink? _inner;
        bool _closed;

        public bool IsClosed
        {
            get
            {
                lock (_gate) return _closed;
            }
        }

        public void Send(byte[] frame)
        {
            lock (_gate)
            {
                if (_inner == null) _waiting.Add(frame);
                else _inner.Send(frame);
            }
        }

        public void Close()
        {
            lock (_gate)
            {
                _closed = true;
                _inner?.Close();
            }
        }

        public int? Resends
        {
            get
            {
                lock (_gate) return _inner?.Resends;
            }
        }

        public void Attach(IRoomLink opened)
        {
            lock (_gate)
            {
                _inner = opened;
                foreach (var frame in _waiting) opened.Send(frame);
                _waiting.Clear();
                if (_closed) opened.Close();
            }
        }
    }
}
