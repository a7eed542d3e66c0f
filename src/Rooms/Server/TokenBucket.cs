namespace MahjongTable.Rooms.Server;

/// <summary>A rate limit: a burst of messages at once, refilled at a steady rate.</summary>
sealed class TokenBucket(double perSecond, int burst, TimeProvider time)
{
    double _tokens = burst;
    long _last = time.GetTimestamp();

    public bool TryTake()
    {
        var now = time.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + time.GetElapsedTime(_last, now).TotalSeconds * perSecond);
        _last = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
