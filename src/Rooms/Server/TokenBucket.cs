namespace MahjongTable.Rooms.Server;

/// <summary>
/// A client's rate limits, in messages and in bytes: each a burst at once, refilled at a steady rate.
/// One object for both, since every connection has one.
/// </summary>
sealed class TokenBucket(RoomServerSettings settings, TimeProvider time)
{
    double _messages = settings.MessageBurst;
    double _bytes = settings.ByteBurst;
    long _last = time.GetTimestamp();

    /// <summary>Takes one message of the given size; the limit it would break, or null.</summary>
    public string? TryTake(int bytes)
    {
        var now = time.GetTimestamp();
        var seconds = time.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        _messages = Math.Min(settings.MessageBurst, _messages + seconds * settings.MessagesPerSecond);
        _bytes = Math.Min(settings.ByteBurst, _bytes + seconds * settings.BytesPerSecond);
        if (_messages < 1) return "too many messages";
        if (_bytes < bytes) return "too many bytes";
        _messages -= 1;
        _bytes -= bytes;
        return null;
    }
}
