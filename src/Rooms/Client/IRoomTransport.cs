namespace MahjongTable.Rooms.Client;

/// <summary>How a client reaches a room server: WebSockets in the app, the in-memory network in simulations.</summary>
public interface IRoomTransport
{
    /// <summary>Starts opening a connection; the receiver hears of the outcome, possibly on another thread.</summary>
    IRoomLink Open(string endpoint, IRoomLinkReceiver receiver);

    /// <summary>The round trip to the endpoint, or null when it does not answer.</summary>
    Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation);
}

/// <summary>The client's side of one connection.</summary>
public interface IRoomLink
{
    /// <summary>Queues a frame for the server, in order; safe to call from any thread.</summary>
    void Send(byte[] frame);

    /// <summary>Closes the connection; the receiver then hears <see cref="IRoomLinkReceiver.Closed"/>.</summary>
    void Close();

    /// <summary>How many times the network under this connection has had to send data again, where it says; null where it does not.</summary>
    int? Resends => null;
}

/// <summary>What a link reports, on whatever thread the transport runs.</summary>
public interface IRoomLinkReceiver
{
    void Opened();
    void Received(byte[] frame);

    /// <summary>The connection ended; <paramref name="opened"/> tells whether it ever stood.</summary>
    void Closed(bool opened);
}
