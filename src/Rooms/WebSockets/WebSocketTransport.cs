/*
 * Opens client connections to room servers and measures how long a server takes to answer. Open
 * checks the address, then builds and starts a WebSocketLink, which does its work in its own task
 * and takes its limits and times from this object. PingAsync uses a short-lived socket of its own
 * instead of a link.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.WebSockets;

/// <summary>Reaches room servers over WebSockets (ws:// on a local network, wss:// behind TLS).</summary>
public sealed class WebSocketTransport : IRoomTransport
{
    public int MaxFrameBytes { get; init; } = MessageCodec.MAX_FRAME_BYTES;
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Counted from the link's Close, so frames still queued must go out within it too.
    /// </summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>WebSocket-level pings that find a dead connection even while the app sends nothing.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Returns before the connection is up: a bad address throws here, a failed connect reaches the
    /// receiver as Closed(false).
    /// </summary>
    public IRoomLink Open(string endpoint, IRoomLinkReceiver receiver)
    {
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException($"'{endpoint}' is not a ws:// or wss:// address", nameof(endpoint));
        var link = new WebSocketLink(uri, receiver, this);
        link.Start();
        return link;
    }

    /// <summary>Opens a connection, times one ping and its answer, and closes again.</summary>
    public async Task<TimeSpan?> PingAsync(string endpoint, CancellationToken cancellation)
    {
        // Null stands for an unparsable address or a connection that ended before a Pong; connect
        // failures are thrown.
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri)) return null;
        using var socket = new ClientWebSocket();
        // Started before connecting, so the result includes the handshake.
        var watch = Stopwatch.StartNew();
        await socket.ConnectAsync(uri, cancellation).ConfigureAwait(false);
        await socket.SendAsync(MessageCodec.Encode(new Ping(0)), WebSocketMessageType.Binary, true, cancellation).ConfigureAwait(false);
        var buffer = new ArrayBufferWriter<byte>();
        while (await WebSocketFrames.ReadAsync(socket, buffer, MaxFrameBytes, cancellation).ConfigureAwait(false) ==
               WebSocketFrames.ReadResult.Frame)
        {
            // Other messages are skipped, so only the token bounds the wait.
            if (!MessageCodec.TryDecodeServer(buffer.WrittenMemory, out var message, out _) || message is not Pong) continue;
            var roundTrip = watch.Elapsed;
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", cancellation).ConfigureAwait(false);
            return roundTrip;
        }
        return null;
    }
}
