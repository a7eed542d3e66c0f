namespace MahjongTable.RoomCluster;

/// <summary>
/// The frames a room's turn made for the connections of one gateway. At the end of the turn they go back
/// in the reply when that gateway made the call, else in one delivery that nothing answers; the frames'
/// numbers put them in order at the gateway whichever way each came.
/// </summary>
sealed class GatewayOutbox(IRoomGateway gateway)
{
    readonly List<OutgoingFrame> _waiting = new();

    public void Add(OutgoingFrame frame) => _waiting.Add(frame);

    /// <summary>What waits, for the reply to the gateway's call.</summary>
    public OutgoingFrame[] Take()
    {
        if (_waiting.Count == 0) return [];
        var frames = _waiting.ToArray();
        _waiting.Clear();
        return frames;
    }

    /// <summary>Sends what waits to the gateway; runs in the room's turn.</summary>
    public void Flush()
    {
        if (_waiting.Count > 0) _ = gateway.Deliver(Take());
    }
}
