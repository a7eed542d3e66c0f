using System.Buffers.Binary;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>
/// A WebSocket written by hand over TCP, for frames that no WebSocket library would send: text, a
/// continuation with nothing to continue, control frames that are split or too long, unknown opcodes.
/// </summary>
public sealed class WireSocket : IAsyncDisposable
{
    public const byte CONTINUATION = 0x0, TEXT = 0x1, BINARY = 0x2, CLOSE = 0x8, PING = 0x9, PONG = 0xA;

    readonly TcpClient _tcp = new();
    NetworkStream _stream = null!;

    /// <summary>Connects to ws://HOST:PORT/PATH and completes the upgrade; <paramref name="forwardedFor"/> plays a proxy on this machine that names the client's address.</summary>
    public static async Task<WireSocket> ConnectAsync(string endpoint, string? forwardedFor = null)
    {
        var uri = new Uri(endpoint);
        var wire = new WireSocket();
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        await wire._tcp.ConnectAsync(uri.Host, uri.Port, timeout.Token);
        wire._stream = wire._tcp.GetStream();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var request = $"GET {uri.AbsolutePath} HTTP/1.1\r\nHost: {uri.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
                      $"Sec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n" +
                      (forwardedFor != null ? $"X-Forwarded-For: {forwardedFor}\r\n" : "") + "\r\n";
        await wire._stream.WriteAsync(Encoding.ASCII.GetBytes(request), timeout.Token);
        var head = new List<byte>();
        while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
        {
            var one = new byte[1];
            if (await wire._stream.ReadAsync(one, timeout.Token) == 0) throw new IOException("closed during the upgrade");
            head.Add(one[0]);
        }
        var status = Encoding.ASCII.GetString(head.ToArray());
        if (!status.StartsWith("HTTP/1.1 101", StringComparison.Ordinal)) throw new IOException("upgrade refused: " + status);
        return wire;
    }

    /// <summary>A protocol message as one binary frame, as a client sends it.</summary>
    public Task SendAsync(IClientMessage message) => SendFrameAsync(BINARY, MessageCodec.Encode(message));

    /// <summary>One frame, masked as a client's must be unless told otherwise.</summary>
    public async Task SendFrameAsync(byte opcode, byte[] payload, bool fin = true, bool masked = true, byte reservedBits = 0)
    {
        var frame = new List<byte> { (byte)((fin ? 0x80 : 0) | reservedBits << 4 | opcode) };
        var maskBit = masked ? 0x80 : 0;
        if (payload.Length < 126) frame.Add((byte)(maskBit | payload.Length));
        else
        {
            frame.Add((byte)(maskBit | 126));
            frame.Add((byte)(payload.Length >> 8));
            frame.Add((byte)payload.Length);
        }
        var mask = masked ? RandomNumberGenerator.GetBytes(4) : [];
        frame.AddRange(mask);
        frame.AddRange(masked ? payload.Select((b, i) => (byte)(b ^ mask[i % 4])) : payload);
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        await _stream.WriteAsync(frame.ToArray(), timeout.Token);
    }

    /// <summary>What the server sent until it ended the connection: its messages, and the status of its close frame if one came.</summary>
    public async Task<(List<IServerMessage> Messages, int? CloseStatus)> ReadUntilClosedAsync()
    {
        var messages = new List<IServerMessage>();
        using var timeout = new CancellationTokenSource(LiveServer.Timeout);
        try
        {
            while (true)
            {
                var header = await ReadExactlyAsync(2, timeout.Token);
                if (header == null) return (messages, null);
                var opcode = header[0] & 0x0F;
                long length = header[1] & 0x7F;
                if (length == 126) length = BinaryPrimitives.ReadUInt16BigEndian(await ReadExactlyAsync(2, timeout.Token));
                else if (length == 127) length = (long)BinaryPrimitives.ReadUInt64BigEndian(await ReadExactlyAsync(8, timeout.Token));
                var payload = await ReadExactlyAsync((int)length, timeout.Token) ?? [];
                if (opcode == BINARY && MessageCodec.TryDecodeServer(payload, out var message, out _)) messages.Add(message);
                if (opcode == CLOSE) return (messages, payload.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(payload) : 0);
            }
        }
        catch (IOException)
        {
            // The server cut the connection rather than closing it.
            return (messages, null);
        }
    }

    async Task<byte[]?> ReadExactlyAsync(int count, CancellationToken cancellation)
    {
        var bytes = new byte[count];
        var read = 0;
        while (read < count)
        {
            var n = await _stream.ReadAsync(bytes.AsMemory(read), cancellation);
            if (n == 0) return null;
            read += n;
        }
        return bytes;
    }

    public ValueTask DisposeAsync()
    {
        _tcp.Dispose();
        return ValueTask.CompletedTask;
    }
}
