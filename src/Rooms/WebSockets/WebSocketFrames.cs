using System.Buffers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;

namespace MahjongTable.Rooms.WebSockets;

/// <summary>Reading whole binary messages from a WebSocket, bounded, for both ends of a connection.</summary>
public static class WebSocketFrames
{
    const int FIRST_READ_BYTES = 1024;

    /// <summary>The outcome of reading one message.</summary>
    public enum ReadResult { Frame, Closed, TooLarge, NotBinary }

    /// <summary>Reads one message into the buffer (cleared first); a message longer than the bound is not read to its end.</summary>
    public static ValueTask<ReadResult> ReadAsync(WebSocket socket, ArrayBufferWriter<byte> buffer, int maxBytes, CancellationToken cancellation)
    {
        buffer.ResetWrittenCount();
        return ReadIntoAsync(socket, buffer, maxBytes, cancellation);
    }

    /// <summary>
    /// Reads one message onto the end of the buffer; a message longer than the bound is not read to its end.
    /// It waits for the message with a zero-byte read, so that a buffer taken only once bytes arrive is
    /// held while a frame is read, not while the connection is idle. The state of a read that has to wait
    /// (nearly every one) comes from a pool, since a server reads a frame for every message.
    /// </summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public static async ValueTask<ReadResult> ReadIntoAsync(WebSocket socket, IBufferWriter<byte> buffer, int maxBytes,
        CancellationToken cancellation)
    {
        var result = await socket.ReceiveAsync(Memory<byte>.Empty, cancellation).ConfigureAwait(false);
        var read = 0;
        while (true)
        {
            if (result.MessageType == WebSocketMessageType.Close) return ReadResult.Closed;
            buffer.Advance(result.Count);
            read += result.Count;
            if (read > maxBytes) return ReadResult.TooLarge;
            if (result.MessageType != WebSocketMessageType.Binary) return ReadResult.NotBinary;
            if (result.EndOfMessage) return ReadResult.Frame;
            // A small first piece: most frames are small.
            var memory = buffer.GetMemory(Math.Min(maxBytes + 1, FIRST_READ_BYTES));
            result = await socket.ReceiveAsync(memory, cancellation).ConfigureAwait(false);
        }
    }
}
