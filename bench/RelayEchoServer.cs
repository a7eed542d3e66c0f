/*
 * Hosts a minimal Kestrel app in the calling process whose one WebSocket route returns each frame
 * to the client that sent it. Starting it yields the running app, which the caller has to stop,
 * and the ws address to connect to.
 */
using System.Buffers;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Bench;

/// <summary>The baseline: a bare Kestrel WebSocket endpoint that sends every message straight back.</summary>
static class RelayEchoServer
{
    public static async Task<(WebApplication App, string Endpoint)> StartAsync()
    {
        // Port 0 lets the system pick a free port, so the real address is known only once the app
        // has started.
        var builder = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/echo", async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new ArrayBufferWriter<byte>();
            try
            {
                // The echo is awaited before the next read because both use the same buffer. Any
                // read result other than a frame ends the loop and disposes the socket.
                while (await WebSocketFrames.ReadAsync(socket, buffer, 1 << 20, context.RequestAborted) == WebSocketFrames.ReadResult.Frame)
                    await socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, true, context.RequestAborted);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // The client went away.
            }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, address.Replace("http://", "ws://", StringComparison.Ordinal) + "/echo");
    }
}
