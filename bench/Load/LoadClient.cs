using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Numerics;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.WebSockets;

namespace MahjongTable.Bench.Load;

/// <summary>
/// One player of the load: a WebSocket, a read loop that decodes every frame as the real client does,
/// and the round trip of each of its own counted messages, timed from its send until the server's copy is back.
/// </summary>
sealed class LoadClient
{
    const int IN_FLIGHT = 1024;

    readonly ClientWebSocket _socket = new();
    readonly bool _toRelay;
    readonly long[] _sentAt = new long[IN_FLIGHT];
    readonly bool[] _counted = new bool[IN_FLIGHT];
    readonly List<long> _received = new();
    readonly TaskCompletionSource _joined = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task _reading = Task.CompletedTask;
    int _sequence;

    LoadClient(bool toRelay, int actor)
    {
        _toRelay = toRelay;
        Actor = actor;
    }

    public int Actor { get; private set; }
    /// <summary>Each counted message's round trip, with when it was sent (a stopwatch timestamp, alike in every process).</summary>
    public List<RoundTrip> RoundTrips { get; } = new();
    public long Sent { get; private set; }
    public long Returned { get; private set; }
    public long NextDue { get; set; }

    /// <summary>
    /// Every call this player received so far, in the order received, as its sender and sequence number.
    /// The players of one room saw one order when each list starts the longest one: a player may still
    /// have the last messages on their way when the run ends, but none may have them in another order.
    /// Calls go on arriving while the lists are compared, so each is a copy taken at one moment.
    /// </summary>
    public long[] ReceivedSoFar()
    {
        lock (_received) return _received.ToArray();
    }

    /// <summary>The server ended this player's connection during the run (a failed node's players are told so).</summary>
    public bool WasDisconnected { get; private set; }

    /// <summary>When the server's cause arrived, as a stopwatch timestamp.</summary>
    public long DisconnectedAt { get; private set; }

    public static async Task<LoadClient> ConnectAsync(LoadConnector connector, string endpoint, bool toRelay, int actor)
    {
        var client = new LoadClient(toRelay, actor);
        client._socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await client._socket.ConnectAsync(new Uri(endpoint), connector.Invoker, CancellationToken.None);
        client._reading = client.ReadLoop();
        return client;
    }

    /// <summary>Greets the room server and enters the room, the first player creating it.</summary>
    public async Task EnterAsync(string room, bool create)
    {
        await SendFrameAsync(MessageCodec.Encode(new Hello(ProtocolVersion.CURRENT, "load")));
        await SendFrameAsync(MessageCodec.Encode(create
            ? new CreateRoom(room, new RoomOptions(4, 0, false), new Dictionary<string, object?>())
            : new JoinRoom(room, new Dictionary<string, object?>(), 0, [])));
        await _joined.Task;
    }

    /// <summary>
    /// Sends the next table message: a tile's new tag through the server to all. The floor gets what a
    /// receiver of the relay gets, so both carry frames of the same length and both ends decode the same.
    /// </summary>
    public void SendNext(bool counted)
    {
        if (WasDisconnected) return;
        var sequence = _sequence++;
        object?[] args = [sequence, "Player1Hand", new Vector3(0.1f, 0.0062f, -0.23f), 123456789, 0];
        var frame = _toRelay
            ? MessageCodec.Encode(new Call(ViewIds.First(1), "updateTagMsg", CallTarget.AllViaServer, args))
            : MessageCodec.Encode(new CallReceived(Actor, 0, ViewIds.First(1), "updateTagMsg", args));
        _counted[sequence % IN_FLIGHT] = counted;
        _sentAt[sequence % IN_FLIGHT] = Stopwatch.GetTimestamp();
        if (counted) Sent++;
        try
        {
            SendFrameAsync(frame).GetAwaiter().GetResult();
        }
        catch (WebSocketException)
        {
            // The server closed the connection meanwhile; the read loop has seen why.
        }
    }

    Task SendFrameAsync(byte[] frame) => _socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);

    async Task ReadLoop()
    {
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            while (await WebSocketFrames.ReadAsync(_socket, buffer, 1 << 20, CancellationToken.None) == WebSocketFrames.ReadResult.Frame)
            {
                if (!MessageCodec.TryDecodeServer(buffer.WrittenMemory, out var message, out _)) continue;
                if (message is Joined joined)
                {
                    Actor = joined.LocalActor;
                    _joined.TrySetResult();
                }
                else if (message is Disconnecting)
                {
                    DisconnectedAt = Stopwatch.GetTimestamp();
                    WasDisconnected = true;
                }
                else if (message is CallReceived { Args: [int sequence, ..] } call)
                {
                    lock (_received) _received.Add((long)call.Sender << 32 | (uint)sequence);
                    if (call.Sender == Actor) TimeOwn(sequence);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The run is over.
        }
    }

    void TimeOwn(int sequence)
    {
        var sentAt = _sentAt[sequence % IN_FLIGHT];
        var elapsed = Stopwatch.GetElapsedTime(sentAt);
        lock (RoundTrips)
            if (_counted[sequence % IN_FLIGHT])
            {
                RoundTrips.Add(new RoundTrip(sentAt, (int)elapsed.TotalMicroseconds));
                Returned++;
            }
    }

    public async Task CloseAsync()
    {
        _socket.Abort();
        await _reading;
        _socket.Dispose();
    }
}

/// <summary>One counted message: when it was sent, as a stopwatch timestamp, and its round trip in microseconds.</summary>
readonly record struct RoundTrip(long SentAt, int Microseconds);
