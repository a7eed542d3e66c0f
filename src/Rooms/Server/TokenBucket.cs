namespace MahjongTable.Rooms.Server;

/// <summary>A rate limit: a burst at once, refilled at a steady rate; counted in messages or in bytes.</summary>
sealed class TokenBucket(double perSecond, int burst, TimeProvider time)
{
    double _tokens = burst;
    long _last = time.GetTimestamp();

    public bool TryTake(int amount = 1)
    {
        var now = time.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + time.GetElapsedTime(_last, now).TotalSeconds * perSecond);
        _last = now;
        if (_tokens < amount) return false;
        _tokens -= amount;
        return true;
    }
}
