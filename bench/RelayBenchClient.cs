using System.Buffers;
using System.Net.WebSockets;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Bench;

/// <summary>
/// A lean client for the relay benchmark: one WebSocket, a read loop that decodes every frame as the
/// real client does, and a count of frames received that the benchmark waits on.
/// </summary>
sealed class RelayBenchClient : IAsyncDisposable
{
    readonly ClientWebSocket _socket = new();
    readonly SemaphoreSlim _sendLock = new(1, 1);
    Task? _reading;
    long _received;
    TaskCompletionSource? _waiter;
    long _waitFor;

    public long Received => Interlocked.Read(ref _received);

    public static async Task<RelayBenchClient> ConnectAsync(string endpoint)
    {
        var client = new RelayBenchClient();
        await client._socket.ConnectAsync(new Uri(endpoint), CancellationToken.None);
        client._reading = client.ReadLoop();
        return client;
    }

    /// <summary>
    /// Greets the server and enters the room (creating it for the first player), waiting for the welcome,
    /// the room and, for the creator, its becoming master.
    /// </summary>
    public async Task EnterAsync(string room, bool create)
    {
        var joined = WaitForFrames(create ? 3 : 2);
        await SendAsync(MessageCodec.Encode(new Hello(ProtocolVersion.CURRENT, "bench")));
        await SendAsync(MessageCodec.Encode(create
            ? new CreateRoom(room, new RoomOptions(4, 0, false), new Dictionary<string, object?>())
            : new JoinRoom(room, new Dictionary<string, object?>(), 0, [])));
        await joined;
    }

    public async Task SendAsync(byte[] frame)
    {
        await _sendLock.WaitAsync();
        try
        {
            await _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        finally
        {
            _sendLock.Release();
        }
    }

    /// <summary>Completes once this many more frames than now have arrived.</summary>
    public Task WaitForFrames(long count)
    {
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_sendLock)
        {
            _waitFor = Received + count;
            _waiter = waiter;
            if (Received >= _waitFor) waiter.TrySetResult();
        }
        return waiter.Task;
    }

    async Task ReadLoop()
    {
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            while (await WebSocketFrames.ReadAsync(_socket, buffer, 1 << 20, CancellationToken.None) == WebSocketFrames.ReadResult.Frame)
            {
                // Read every frame as the real client does, so the relay's numbers include the decoding.
                MessageCodec.TryDecodeServer(buffer.WrittenMemory, out _, out _);
                var received = Interlocked.Increment(ref _received);
                lock (_sendLock)
                    if (_waiter != null && received >= _waitFor)
                    {
                        _waiter.TrySetResult();
                        _waiter = null;
                    }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The benchmark is over.
        }
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        if (_reading != null) await _reading;
        _socket.Dispose();
    }
}
