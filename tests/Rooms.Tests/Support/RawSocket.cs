using System.Buffers;
using System.Net.WebSockets;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>A bare WebSocket to the server, for sending what no well-behaved client would.</summary>
public sealed class RawSocket : IAsyncDisposable
{
    readonly ClientWebSocket _socket = new();

    /// <summary>Opens the socket; <paramref name="forwardedFor"/> plays a proxy on this machine that names the client's address.</summary>
    public static async Task<RawSocket> ConnectAsync(string endpoint, string? forwardedFor = null)
    {
        var raw = new RawSocket();
        if (forwardedFor != null) raw._socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        await raw._socket.ConnectAsync(new Uri(endpoint), timeout.Token);
        return raw;
    }

    public Task SendAsync(IClientMessage message) => SendAsync(MessageCodec.Encode(message));

    public async Task SendAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        await _socket.SendAsync(frame, type, true, timeout.Token);
    }

    /// <summary>Reads messages until the server closes, returning them all.</summary>
    public async Task<List<IServerMessage>> ReadUntilClosedAsync()
    {
        var messages = new List<IServerMessage>();
        var buffer = new ArrayBufferWriter<byte>();
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        try
        {
            while (await WebSocketFrames.ReadAsync(_socket, buffer, 1 << 20, timeout.Token) == WebSocketFrames.ReadResult.Frame)
                if (MessageCodec.TryDecodeServer(buffer.WrittenMemory, out var message, out _))
                    messages.Add(message);
        }
        catch (WebSocketException)
        {
            // The server may cut the connection rather than close it.
        }
        return messages;
    }

    /// <summary>Reads until a message of the type arrives.</summary>
    public async Task<T> ReadAsync<T>() where T : IServerMessage
    {
        var buffer = new ArrayBufferWriter<byte>();
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        while (await WebSocketFrames.ReadAsync(_socket, buffer, 1 << 20, timeout.Token) == WebSocketFrames.ReadResult.Frame)
            if (MessageCodec.TryDecodeServer(buffer.WrittenMemory, out var message, out _) && message is T wanted)
                return wanted;
        throw new InvalidOperationException($"closed before a {typeof(T).Name}");
    }

    /// <summary>
    /// Reads every message until the server closes, pausing after each as a reader slower than the
    /// server's sockets would, and hands each to the given action.
    /// </summary>
    public async Task ReadSlowlyAsync(TimeSpan pause, Action<IServerMessage> received)
    {
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            while (await WebSocketFrames.ReadAsync(_socket, buffer, 1 << 20, CancellationToken.None) == WebSocketFrames.ReadResult.Frame)
            {
                if (MessageCodec.TryDecodeServer(buffer.WrittenMemory, out var message, out _)) received(message);
                await Task.Delay(pause);
            }
        }
        catch (WebSocketException)
        {
            // The server cut the connection.
        }
    }

    public void Abort() => _socket.Abort();

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
