using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Bench.Load;

/// <summary>
/// The floor for the relay: a bare Kestrel WebSocket server that forwards every frame, unchanged, to each
/// connection of the sender's group of four (the sender too), as the room server does for a call to all.
/// </summary>
static class FanOutServer
{
    public const string PATH = "/fanout";

    sealed class Member(WebSocket socket)
    {
        public WebSocket Socket { get; } = socket;
        public SemaphoreSlim SendLock { get; } = new(1, 1);
    }

    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var app = builder.Build();
        var groups = new Dictionary<string, List<Member>>();
        app.UseWebSockets();
        app.Map(PATH, async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var member = new Member(socket);
            var name = context.Request.Query["group"].ToString();
            List<Member> group;
            lock (groups)
            {
                if (!groups.TryGetValue(name, out group!)) groups[name] = group = new List<Member>();
                lock (group) group.Add(member);
            }
            // Rented per frame as the room server does, so the floor's memory is Kestrel's and the WebSocket's alone.
            var buffer = new PooledFrameBuffer();
            try
            {
                while (await WebSocketFrames.ReadIntoAsync(socket, buffer, 1 << 16, context.RequestAborted) == WebSocketFrames.ReadResult.Frame)
                {
                    Member[] receivers;
                    lock (group) receivers = group.ToArray();
                    foreach (var receiver in receivers)
                    {
                        await receiver.SendLock.WaitAsync();
                        try
                        {
                            await receiver.Socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, true, context.RequestAborted);
                        }
                        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
                        {
                            // That receiver went away; the others still get the frame.
                        }
                        finally
                        {
                            receiver.SendLock.Release();
                        }
                    }
                    buffer.Release();
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // The client went away.
            }
            finally
            {
                buffer.Release();
                lock (group) group.Remove(member);
            }
        });
        return app;
    }
}
