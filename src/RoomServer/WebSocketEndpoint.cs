using System.Net.WebSockets;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.RoomServer;

/// <summary>Serves one client: each binary WebSocket message is one protocol frame for the room host.</summary>
static class WebSocketEndpoint
{
    const int DROP_READ_BYTES = 1024;

    /// <summary>The room endpoint in the HTTP layer, for the upgrades that <see cref="RoomsConnectionUpgrade"/> hands on (over TLS).</summary>
    public static async Task ServeAsync(HttpContext context, RoomHost host)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var address = ClientAddress.Of(context);
        if (host.TurnsAway(address))
        {
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return;
        }
        await ServeAsync(await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false), address, host,
            context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves an accepted WebSocket until the connection ends, and disposes it. Returns whether it ended
    /// with both closes exchanged.
    /// </summary>
    public static async Task<bool> ServeAsync(WebSocket socket, string address, RoomHost host, CancellationToken aborted)
    {
        using var owned = socket;
        using var link = new WebSocketServerLink(socket, host.Settings, host.Time, aborted);
        var session = host.Accept(link, address);
        var brokeTheWebSocket = false;
        try
        {
            await ReceiveAsync(socket, session, host.Settings.MaxFrameBytes, link.Lifetime).ConfigureAwait(false);
        }
        catch (WebSocketException e) when (e.WebSocketErrorCode == WebSocketError.Faulted)
        {
            // A frame no client sends (a continuation of nothing, a control frame split or too long, an
            // unknown opcode, reserved bits): the WebSocket has closed with a protocol error already.
            session.Refuse(DisconnectCause.MalformedMessage, "not a WebSocket frame a client sends: " + e.Message);
            brokeTheWebSocket = true;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A broken connection, or a client that did not answer the close in time: the host hears of it below.
        }
        finally
        {
            // The cause cannot reach a client that does not read, but the log and the room hear it.
            if (link.IsCutOff) session.End(DisconnectCause.LimitExceeded, "the client does not read what is sent to it");
            session.LinkClosed();
            link.Close();
            await link.Finished.ConfigureAwait(false);
        }
        // Nothing more can be read from a broken WebSocket: the client has the grace to read the close
        // frame on its way and go, before the connection is dropped.
        if (brokeTheWebSocket) await UntilEndedAsync(link.Lifetime).ConfigureAwait(false);
        var closed = socket.State == WebSocketState.Closed;
        socket.Abort();
        return closed;
    }

    /// <summary>
    /// Hands frames to the session until the client closes. After the session has ended, what the client
    /// still sends is read and dropped until its close arrives (or the grace runs out), so that closing
    /// the socket with unread input does not reset the connection before the client has read the cause.
    /// </summary>
    static async Task ReceiveAsync(WebSocket socket, HostSession session, int maxFrameBytes, CancellationToken lifetime)
    {
        // Rented while a frame is read and handled, given back before waiting for the next.
        var buffer = new PooledFrameBuffer();
        try
        {
            while (!session.IsClosed)
            {
                var result = await WebSocketFrames.ReadIntoAsync(socket, buffer, maxFrameBytes, lifetime).ConfigureAwait(false);
                if (result == WebSocketFrames.ReadResult.Closed) return;
                // A text message is refused at its first bytes, before the rest of it is waited for.
                if (result == WebSocketFrames.ReadResult.NotBinary) session.Refuse(DisconnectCause.MalformedMessage, "text frame");
                // An oversized frame arrives cut at one byte over the bound, which the session refuses.
                else session.Receive(buffer.WrittenMemory);
                buffer.Release();
                // What this client sent still waits for those it went to: its next frame waits too.
                if (session.Backlog.IsLong) await session.Backlog.WhenShortAsync().WaitAsync(lifetime).ConfigureAwait(false);
            }
            await DropUntilClosedAsync(socket, buffer, lifetime).ConfigureAwait(false);
        }
        finally
        {
            buffer.Release();
        }
    }

    static async Task UntilEndedAsync(CancellationToken lifetime)
    {
        try
        {
            await Task.Delay(Timeout.InfiniteTimeSpan, lifetime).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client went, or its grace ran out.
        }
    }

    /// <summary>
    /// Reads whatever arrives into a small buffer and forgets it. Every read takes bytes off the
    /// connection: a zero-byte read would stand on a refused text frame, handing it back at once forever.
    /// </summary>
    static async Task DropUntilClosedAsync(WebSocket socket, PooledFrameBuffer buffer, CancellationToken lifetime)
    {
        var scratch = buffer.GetMemory(DROP_READ_BYTES)[..DROP_READ_BYTES];
        while ((await socket.ReceiveAsync(scratch, lifetime).ConfigureAwait(false)).MessageType != WebSocketMessageType.Close)
        {
        }
    }
}
