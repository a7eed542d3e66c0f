namespace MahjongTable.RoomCluster;

/// <summary>
/// The frames a room has for one gateway, in the room's order. One batch is on its way at a time and
/// the next leaves when the gateway has taken it, so the gateway delivers in the room's order whatever
/// way the runtime routes each call; what the room sends meanwhile goes into the next batch. A batch
/// lost in transit (a node it passed through failed) is sent again for a while before the gateway
/// counts as gone.
/// </summary>
sealed class GatewayOutbox(IRoomGateway gateway, Guid activation, int maxWaiting, Action<GatewayOutbox> failed)
{
    public static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(30);
    static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    List<OutgoingFrame> _waiting = new();
    long _batches;
    bool _sending;

    /// <summary>Whether the gateway fell so far behind (or went silent) that its players are dropped.</summary>
    public bool IsStuck => _waiting.Count > maxWaiting;

    public void Add(long connection, byte[]? frame) => _waiting.Add(new OutgoingFrame(connection, frame));

    /// <summary>Starts sending what waits, unless a batch is already out; runs in the room's turn.</summary>
    public void Flush()
    {
        if (_sending || _waiting.Count == 0) return;
        _sending = true;
        _ = SendAsync();
    }

    async Task SendAsync()
    {
        try
        {
            while (_waiting.Count > 0)
            {
                var batch = _waiting.ToArray();
                _waiting = new List<OutgoingFrame>();
                await DeliverAsync(++_batches, batch);
            }
        }
        catch (Exception)
        {
            // The gateway is gone or does not answer: its players drop, which the room tells the others.
            _waiting.Clear();
            failed(this);
        }
        finally
        {
            _sending = false;
        }
    }

    async Task DeliverAsync(long number, OutgoingFrame[] batch)
    {
        var deadline = DateTime.UtcNow + RetryFor;
        while (true)
        {
            try
            {
                await gateway.Deliver(activation, number, batch);
                return;
            }
            catch (Exception) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(RetryPause);
            }
        }
    }
}
