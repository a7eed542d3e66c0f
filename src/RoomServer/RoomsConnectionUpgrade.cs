using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Server;

namespace MahjongTable.RoomServer;

/// <summary>
/// Serves the room endpoint below the HTTP layer. A connection whose first request is an upgrade to the
/// room endpoint is answered here and its WebSocket runs straight over the transport's pipes, so that
/// the connection does not keep an HTTP request, its headers and its pipes for its whole life (most of
/// what an idle player cost). Any other first request (/health, other paths) and a TLS handshake, whose
/// bytes are still encrypted here, are handed on untouched to the HTTP layer, which serves the room
/// endpoint over TLS itself. The head is outside input: bounded by Kestrel's request-line and header
/// limits and its header time-out; a head that is too long or does not end in time closes the connection.
/// </summary>
sealed class RoomsConnectionUpgrade(ConnectionDelegate next, ListenOptions listen)
{
    static readonly byte[] BadRequest = "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();
    static readonly byte[] HeadTooLarge = "HTTP/1.1 431 Request Header Fields Too Large\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();
    static readonly byte[] TurnedAway = "HTTP/1.1 429 Too Many Requests\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();

    ForwardedHeadersMiddleware? _forwarders;

    public async Task OnConnectionAsync(ConnectionContext connection)
    {
        var limits = listen.KestrelServerOptions.Limits;
        var input = connection.Transport.Input;
        Opening opening;
        byte[]? head;
        using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(connection.ConnectionClosed))
        {
            timeout.CancelAfter(limits.RequestHeadersTimeout);
            try
            {
                (opening, head) = await ReadHeadAsync(input, limits, timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // The head did not end in time, or the client went away.
                connection.Abort();
                return;
            }
        }
        if (opening == Opening.OtherRequest)
        {
            await next(connection).ConfigureAwait(false);
            return;
        }
        if (opening == Opening.TooLarge) await connection.Transport.Output.WriteAsync(HeadTooLarge).ConfigureAwait(false);
        if (opening != Opening.Rooms) return;
        if (RoomsUpgradeHead.Parse(head!) is not { } upgrade)
        {
            await connection.Transport.Output.WriteAsync(BadRequest).ConfigureAwait(false);
            return;
        }
        await ServeAsync(connection, upgrade).ConfigureAwait(false);
    }

    enum Opening { OtherRequest, Rooms, TooLarge, Ended }

    /// <summary>
    /// Waits until the first request line tells whether it asks for the room endpoint. Another request is
    /// left unread for the HTTP layer; the room endpoint's head is read to its end and taken from the input.
    /// </summary>
    static async Task<(Opening, byte[]?)> ReadHeadAsync(PipeReader input, KestrelServerLimits limits, CancellationToken timeout)
    {
        var maxHead = limits.MaxRequestLineSize + limits.MaxRequestHeadersTotalSize;
        while (true)
        {
            var read = await input.ReadAsync(timeout).ConfigureAwait(false);
            var buffer = read.Buffer;
            var bytes = buffer.Slice(0, Math.Min(buffer.Length, maxHead)).ToArray();
            var rooms = RoomsUpgradeHead.AsksForRooms(bytes, RegionTable.ROOMS_PATH);
            if (rooms == false || (rooms == null && bytes.Length >= limits.MaxRequestLineSize))
            {
                // Nothing examined, so that the HTTP layer's first read has these bytes at once.
                input.AdvanceTo(buffer.Start);
                return (Opening.OtherRequest, null);
            }
            if (rooms == true && RoomsUpgradeHead.LengthOf(bytes) is var length and > 0)
            {
                input.AdvanceTo(buffer.GetPosition(length));
                return (Opening.Rooms, bytes[..length]);
            }
            input.AdvanceTo(buffer.Start, buffer.End);
            if (bytes.Length >= maxHead) return (Opening.TooLarge, null);
            if (read.IsCompleted) return (Opening.Ended, null);
        }
    }

    async Task ServeAsync(ConnectionContext connection, RoomsUpgradeHead upgrade)
    {
        var services = listen.ApplicationServices;
        var host = services.GetRequiredService<RoomHost>();
        var address = AddressOf(connection.RemoteEndPoint as IPEndPoint, upgrade.ForwardedFor, services);
        // An address whose connections keep breaking bounds is refused before it costs a WebSocket and a session.
        if (host.TurnsAway(address))
        {
            await connection.Transport.Output.WriteAsync(TurnedAway).ConfigureAwait(false);
            return;
        }
        var answer = "HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: websocket\r\n" +
                     $"Sec-WebSocket-Accept: {upgrade.AcceptKey}\r\n\r\n";
        await connection.Transport.Output.WriteAsync(Encoding.ASCII.GetBytes(answer)).ConfigureAwait(false);
        var socket = WebSocket.CreateFromStream(new ConnectionStream(connection.Transport),
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        // A connection that did not end with both closes is dropped rather than left to drain to a client that may not read.
        if (!await WebSocketEndpoint.ServeAsync(socket, address, host, connection.ConnectionClosed).ConfigureAwait(false))
            connection.Abort();
    }

    /// <summary>The client's address as the HTTP layer's forwarded-headers step would have made it, trusting the same proxies.</summary>
    string AddressOf(IPEndPoint? remote, string? forwardedFor, IServiceProvider services)
    {
        if (forwardedFor == null) return ClientAddress.Of(remote?.Address);
        _forwarders ??= new ForwardedHeadersMiddleware(_ => Task.CompletedTask, services.GetRequiredService<ILoggerFactory>(),
            services.GetRequiredService<IOptions<ForwardedHeadersOptions>>());
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = remote?.Address;
        context.Connection.RemotePort = remote?.Port ?? 0;
        context.Request.Headers[ForwardedHeadersDefaults.XForwardedForHeaderName] = forwardedFor;
        _forwarders.ApplyForwarders(context);
        return ClientAddress.Of(context);
    }
}
