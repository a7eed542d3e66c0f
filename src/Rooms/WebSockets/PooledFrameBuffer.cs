using System.Buffers;

namespace MahjongTable.Rooms.WebSockets;

/// <summary>
/// The bytes of one frame in an array rented from the shared pool, given back once the frame has been
/// handled: a connection that waits for its next frame holds no buffer of its own.
/// </summary>
public sealed class PooledFrameBuffer : IBufferWriter<byte>
{
    byte[]? _rented;
    int _written;

    public ReadOnlyMemory<byte> WrittenMemory => _rented.AsMemory(0, _written);

    public int WrittenCount => _written;

    public void Advance(int count)
    {
        if (count < 0 || _written + count > (_rented?.Length ?? 0)) throw new ArgumentOutOfRangeException(nameof(count));
        _written += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        var needed = _written + Math.Max(sizeHint, 1);
        if (_rented == null || _rented.Length < needed)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, (_rented?.Length ?? 0) * 2));
            if (_rented != null)
            {
                _rented.AsSpan(0, _written).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(_rented);
            }
            _rented = larger;
        }
        return _rented.AsMemory(_written);
    }

    public Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

    /// <summary>Gives the array back to the pool; the written bytes are gone, and the next write rents again.</summary>
    public void Release()
    {
        if (_rented != null) ArrayPool<byte>.Shared.Return(_rented);
        _rented = null;
        _written = 0;
    }
}
