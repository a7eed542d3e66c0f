using System.Buffers;
using System.Collections.Concurrent;

namespace MahjongTable.Rooms.Server;

/// <summary>
/// A frame the host sends to clients. A relayed call, nearly all of a table's traffic, is shared by
/// every link it goes to and lives in bytes rented from a pool: the host holds it while it relays, each
/// link that keeps it holds it until written, and the last to let go gives it back. So relaying a call
/// allocates nothing, and leaves the collector nothing to find. Any other frame (a reply, a broadcast,
/// a cached message that joiners receive later) is an array of its own, never given back.
/// </summary>
public sealed class OutFrame
{
    static readonly ConcurrentBag<OutFrame> Pool = new();

    byte[] _bytes;
    int _length;
    int _holds;
    readonly bool _pooled;

    OutFrame(byte[] bytes, int length, bool pooled)
    {
        _bytes = bytes;
        _length = length;
        _pooled = pooled;
    }

    public ReadOnlyMemory<byte> Bytes => _bytes.AsMemory(0, _length);

    public int Length => _length;

    /// <summary>A frame of its own over the array.</summary>
    public static OutFrame Of(byte[] bytes) => new(bytes, bytes.Length, pooled: false);

    /// <summary>A shared frame of the given length from the pool, held once by the caller, to be written through <see cref="Span"/>.</summary>
    internal static OutFrame Rent(int length)
    {
        if (!Pool.TryTake(out var frame)) frame = new OutFrame([], 0, pooled: true);
        frame._bytes = ArrayPool<byte>.Shared.Rent(length);
        frame._length = length;
        frame._holds = 1;
        return frame;
    }

    internal Span<byte> Span => _bytes.AsSpan(0, _length);

    /// <summary>One more holder keeps the frame: a link that queues it.</summary>
    public void Hold()
    {
        if (_pooled) Interlocked.Increment(ref _holds);
    }

    /// <summary>A holder lets go; the last gives a shared frame's bytes back to the pool, and the frame itself.</summary>
    public void Release()
    {
        if (!_pooled || Interlocked.Decrement(ref _holds) != 0) return;
        ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = [];
        _length = 0;
        Pool.Add(this);
    }
}
