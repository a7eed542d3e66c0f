using System.Buffers;
using System.Net.WebSockets;

namespace MahjongTable.Rooms.WebSockets;

/// <summary>Reading whole binary messages from a WebSocket, bounded, for both ends of a connection.</summary>
public static class WebSocketFrames
{
    const int FIRST_READ_BYTES = 1024;

    /// <summary>The outcome of reading one message.</summary>
    public enum ReadResult { Frame, Closed, TooLarge, NotBinary }

    /// <summary>Reads one message into the buffer (cleared first); a message longer than the bound is not read to its end.</summary>
    public static async ValueTask<ReadResult> ReadAsync(WebSocket socket, ArrayBufferWriter<byte> buffer, int maxBytes,
        CancellationToken cancellation)
    {
        buffer.ResetWrittenCount();
        while (true)
        {
            // A small first piece: most frames are small, and an idle connection should hold little.
            var memory = buffer.GetMemory(Math.Min(maxBytes + 1, FIRST_READ_BYTES));
            var result = await socket.ReceiveAsync(memory, cancellation).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close) return ReadResult.Closed;
            buffer.Advance(result.Count);
            if (buffer.WrittenCount > maxBytes) return ReadResult.TooLarge;
            if (result.MessageType != WebSocketMessageType.Binary) return ReadResult.NotBinary;
            if (result.EndOfMessage) return ReadResult.Frame;
        }
    }
}
