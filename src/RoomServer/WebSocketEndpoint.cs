using System.Buffers;
using System.Net.WebSockets;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.RoomServer;

/// <summary>Serves one client: each binary WebSocket message is one protocol frame for the room host.</summary>
static class WebSocketEndpoint
{
    static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    public static async Task ServeAsync(HttpContext context, RoomHost host)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var link = new WebSocketServerLink(socket, host.Settings.MaxQueuedFrames);
        var session = host.Accept(link);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        var sending = link.SendLoopAsync(stop.Token);
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            while (!session.IsClosed)
            {
                var result = await WebSocketFrames.ReadAsync(socket, buffer, host.Settings.MaxFrameBytes, stop.Token).ConfigureAwait(false);
                if (result == WebSocketFrames.ReadResult.Closed) break;
                if (result == WebSocketFrames.ReadResult.NotBinary)
                    session.Refuse(DisconnectCause.MalformedMessage, "text frame");
                else
                    // An oversized frame arrives cut at one byte over the bound, which the session refuses.
                    session.Receive(buffer.WrittenMemory);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A broken connection: the host hears of it below.
        }
        finally
        {
            session.LinkClosed();
            link.Close();
            stop.CancelAfter(CloseGrace);
            await sending.ConfigureAwait(false);
        }
    }
}
