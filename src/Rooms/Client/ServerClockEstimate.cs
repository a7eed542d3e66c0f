namespace MahjongTable.Rooms.Client;

/// <summary>
/// The server's clock as seen from the client: the offset from each round trip, taken from the quickest
/// of the recent ones, since a quick round trip says the most about when the server read its clock.
/// </summary>
sealed class ServerClockEstimate
{
    const int SAMPLES = 8;

    readonly Queue<(long RoundTrip, long Offset)> _samples = new();
    long _offset;

    public bool HasSample => _samples.Count > 0;

    /// <summary>A reply stamped with the server time, sent at one local time and received at another.</summary>
    public void Sample(long sentMs, long receivedMs, int serverTime)
    {
        var roundTrip = Math.Max(0, receivedMs - sentMs);
        _samples.Enqueue((roundTrip, serverTime + roundTrip / 2 - receivedMs));
        if (_samples.Count > SAMPLES) _samples.Dequeue();
        _offset = _samples.MinBy(s => s.RoundTrip).Offset;
    }

    public int ServerTimeAt(long localMs) => unchecked((int)(localMs + _offset));

    public void Reset()
    {
        _samples.Clear();
        _offset = 0;
    }
}
