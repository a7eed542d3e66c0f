namespace MahjongTable.Game.Accessories;

/// <summary>
/// The latest of a run of table events that set one value, by (server timestamp, side): every device that
/// has seen the same events keeps the same one, whatever order they arrived in.
/// </summary>
public sealed class LatestEvent
{
    bool _hasEvent;
    int _timestamp;
    int _side;

    /// <summary>Whether the event is later than every one taken so far; it is remembered when it is.</summary>
    public bool Take(int timestamp, int side)
    {
        if (_hasEvent && !Globals.IsEarlierTimestamp(_timestamp, _side, timestamp, side)) return false;
        _hasEvent = true;
        _timestamp = timestamp;
        _side = side;
        return true;
    }

    /// <summary>A new history begins: the next event is taken whatever its timestamp.</summary>
    public void Forget() => _hasEvent = false;
}
