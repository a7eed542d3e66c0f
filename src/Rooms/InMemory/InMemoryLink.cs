using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Server;

namespace MahjongTable.Rooms.InMemory;

/// <summary>
/// One client's connection in the in-memory network: frames each way arrive after the link's latency,
/// in the order sent. <see cref="Drop"/> breaks it as a lost network would, seen by both ends.
/// </summary>
public sealed class InMemoryLink : IRoomLink
{
    readonly InMemoryNetwork _network;
    readonly IRoomLinkReceiver _client;
    HostSession? _session;
    long _lastToServer;
    long _lastToClient;
    bool _clientClosed;
    bool _serverClosed;
    bool _opened;

    internal InMemoryLink(InMemoryNetwork network, IRoomLinkReceiver client, TimeSpan latency)
    {
        _network = network;
        _client = client;
        Latency = latency;
    }

    /// <summary>One-way latency of this link; a change applies to frames sent from then on.</summary>
    public TimeSpan Latency { get; set; }

    public bool IsOpen => _opened && !_clientClosed && !_serverClosed;

    /// <summary>Frames carried so far, both ways.</summary>
    public long FramesCarried { get; private set; }

    internal void Connect() =>
        ToServer(() =>
        {
            _session = _network.Host.Accept(new ServerEnd(this));
            if (_serverClosed) return;
            ToClient(() =>
            {
                if (_clientClosed) return;
                _opened = true;
                _client.Opened();
            });
        });

    public void Send(byte[] frame)
    {
        if (_clientClosed) return;
        var copy = frame.ToArray();
        ToServer(() =>
        {
            FramesCarried++;
            _session?.Receive(copy);
        });
    }

    /// <summary>The client closes: it hears of it at once, the server after the latency.</summary>
    public void Close()
    {
        if (_clientClosed) return;
        _clientClosed = true;
        ToServer(() => _session?.LinkClosed());
        _network.Schedule(TimeSpan.Zero, () => _client.Closed(_opened));
    }

    /// <summary>Breaks the connection now: neither end hears anything more, and both see it end.</summary>
    public void Drop()
    {
        if (_clientClosed && _serverClosed) return;
        var notifyClient = !_clientClosed;
        _clientClosed = true;
        _serverClosed = true;
        _session?.LinkClosed();
        if (notifyClient) _network.Schedule(TimeSpan.Zero, () => _client.Closed(_opened));
    }

    void ToServer(Action action) =>
        _lastToServer = _network.Schedule(Latency + _network.DrawJitter(), () =>
        {
            if (!_serverClosed) action();
        }, _lastToServer);

    void ToClient(Action action) =>
        _lastToClient = _network.Schedule(Latency + _network.DrawJitter(), action, _lastToClient);

    /// <summary>What the host holds of this link.</summary>
    sealed class ServerEnd(InMemoryLink link) : IServerLink
    {
        public void Send(OutFrame frame)
        {
            if (link._serverClosed) return;
            var copy = frame.Bytes.ToArray();
            link.ToClient(() =>
            {
                if (link._clientClosed) return;
                link.FramesCarried++;
                link._client.Received(copy);
            });
        }

        public void Close()
        {
            if (link._serverClosed) return;
            link._serverClosed = true;
            link.ToClient(() =>
            {
                if (link._clientClosed) return;
                link._clientClosed = true;
                link._client.Closed(link._opened);
            });
        }
    }
}
