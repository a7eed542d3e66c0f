using MahjongTable.Rooms.Client;

namespace MahjongTable.Desktop.App;

/// <summary>
/// A transport whose connections can be cut as a lost network cuts them: the client hears that its
/// connection ended, and the server hears nothing at all (no close, no goodbye) until it notices the
/// silence or the player comes back over a new connection. For trying the way back to the table.
/// </summary>
public sealed class SeverableTransport(IRoomTransport inner) : IRoomTransport
{
    readonly List<SeverableLink> _links = new();
    readonly Lock _lock = new();

    public IRoomLink Open(string endpoint, IRoomLinkReceiver receiver)
    {
        var link = new SeverableLink(receiver);
        link.Inner = inner.Open(endpoint, link);
        lock (_lock) _links.Add(link);
        return link;
    }

    public Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation) => inner.PingAsync(endpoint, cancellation);

    /// <summary>Cuts every connection open now.</summary>
    public void Sever()
    {
        SeverableLink[] links;
        lock (_lock)
        {
            links = _links.ToArray();
            _links.Clear();
        }
        foreach (var link in links) link.Sever();
    }

    sealed class SeverableLink(IRoomLinkReceiver receiver) : IRoomLink, IRoomLinkReceiver
    {
        int _severed;
        bool _opened;

        public IRoomLink Inner { get; set; } = null!;

        bool IsSevered => Volatile.Read(ref _severed) != 0;

        // The socket under a cut link is left as it is: the server is told nothing.
        public void Sever()
        {
            if (Interlocked.Exchange(ref _severed, 1) == 0) receiver.Closed(Volatile.Read(ref _opened));
        }

        public void Send(byte[] frame)
        {
            if (!IsSevered) Inner.Send(frame);
        }

        public void Close()
        {
            if (!IsSevered) Inner.Close();
        }

        public int? Resends => Inner.Resends;

        public void Opened()
        {
            Volatile.Write(ref _opened, true);
            if (!IsSevered) receiver.Opened();
        }

        public void Received(byte[] frame)
        {
            if (!IsSevered) receiver.Received(frame);
        }

        public void Closed(bool opened)
        {
            if (Interlocked.Exchange(ref _severed, 1) == 0) receiver.Closed(opened);
        }
    }
}
