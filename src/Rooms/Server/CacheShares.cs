using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// Who holds how much of a room's cache. Everything the cache keeps is charged to one payer: a player
/// (by actor number), or the room (0) for what players gone for good left to the table. Each payer may
/// hold an equal share of the room's bounds, so that what one player keeps never leaves another, the
/// master and its table included, without room.
/// </summary>
sealed class CacheShares(long bytesPerShare, int messagesPerShare)
{
    readonly Dictionary<int, Held> _held = new();

    public bool Fits(int payer, long bytes, int messages = 0)
    {
        var held = _held.GetValueOrDefault(payer);
        return held.Bytes + bytes <= bytesPerShare && held.Messages + messages <= messagesPerShare;
    }

    /// <summary>Refuses the request that would take the payer past its share.</summary>
    public void Check(int payer, long bytes, int messages = 0)
    {
        var held = _held.GetValueOrDefault(payer);
        if (held.Bytes + bytes > bytesPerShare)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"the share of player {payer} in the room's cache is full (bytes)");
        if (held.Messages + messages > messagesPerShare)
            throw new ProtocolViolation(DisconnectCause.LimitExceeded, $"the share of player {payer} in the room's cache is full");
    }

    /// <summary>Adds to the payer's share; negative amounts give back.</summary>
    public void Charge(int payer, long bytes, int messages = 0)
    {
        var held = _held.GetValueOrDefault(payer);
        held = new Held(held.Bytes + bytes, held.Messages + messages);
        if (held is { Bytes: 0, Messages: 0 }) _held.Remove(payer);
        else _held[payer] = held;
    }

    public long BytesOf(int payer) => _held.GetValueOrDefault(payer).Bytes;

    public void Clear() => _held.Clear();

    readonly record struct Held(long Bytes, int Messages);
}
