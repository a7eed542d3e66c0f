/*
 * Exercises the buffer that collects a frame piece by piece: GetMemory lends room, the caller
 * fills it, Advance commits the length, and WrittenMemory shows all that was committed until
 * Release empties it.
 */
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Rooms.Tests.Protocol;

public sealed class PooledFrameBufferTests
{
    /// <summary>Pieces of a frame as a socket hands them over: small first pieces, then ones that outgrow each rented array.</summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 1024, 1024, 3000 })]
    [InlineData(new[] { 7, 5000, 1, 70_000 })]
    public void A_frame_read_in_pieces_keeps_every_byte_in_order_across_each_larger_rent(int[] pieces)
    {
        var buffer = new PooledFrameBuffer();
        var expected = new List<byte>();
        foreach (var length in pieces)
        {
            var memory = buffer.GetMemory(length);
            // The values count on across pieces and wrap at 256: after a piece of 7 bytes the next
            // one starts at 7, so a piece lost or overwritten during growth shows.
            for (var i = 0; i < length; i++) memory.Span[i] = (byte)(expected.Count + i);
            buffer.Advance(length);
            expected.AddRange(memory[..length].ToArray());
        }
        Assert.Equal(expected, buffer.WrittenMemory.ToArray());
    }

    [Fact]
    public void After_release_the_next_frame_starts_empty()
    {
        var buffer = new PooledFrameBuffer();
        buffer.GetMemory(10).Span.Fill(9);
        buffer.Advance(10);
        buffer.Release();
        Assert.Equal(0, buffer.WrittenCount);
        buffer.GetMemory(2).Span[..2].Fill(1);
        buffer.Advance(2);
        Assert.Equal(new byte[] { 1, 1 }, buffer.WrittenMemory.ToArray());
        // Advancing by 1,048,576 bytes goes past the room lent and must throw instead of counting
        // bytes nobody wrote.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Advance(1 << 20));
    }
}
