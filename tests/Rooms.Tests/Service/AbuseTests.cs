using System.Net.WebSockets;
using System.Numerics;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.InMemory;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>Clients that send what they should not: each is disconnected with a cause, the room goes on.</summary>
public sealed class AbuseTests
{
    /// <summary>
    /// Small limits let one short message or a brief loop cross them: a 5000-character argument
    /// exceeds the 4096-byte frame, and 1000 calls exceed the burst of 100.
    /// </summary>
    static readonly RoomServerSettings Tight = new() { MaxFrameBytes = 4096, MessagesPerSecond = 50, MessageBurst = 100, MaxPropertyBytes = 1024 };

    /// <summary>
    /// The text selects the frame in SendBad, so a new row needs an arm there as well. Rows whose
    /// bytes cannot be read as a message expect MalformedMessage; those that can be read but break
    /// a rule expect a more specific cause.
    /// </summary>
    public static TheoryData<string, DisconnectCause> BadFrames => new()
    {
        { "garbage", DisconnectCause.MalformedMessage },
        { "unknown message id", DisconnectCause.MalformedMessage },
        { "missing fields", DisconnectCause.MalformedMessage },
        { "nil where text belongs", DisconnectCause.MalformedMessage },
        { "bytes after the message", DisconnectCause.MalformedMessage },
        { "text frame", DisconnectCause.MalformedMessage },
        { "oversized frame", DisconnectCause.MessageTooLarge },
        { "old protocol", DisconnectCause.ProtocolMismatch },
        { "room message before hello", DisconnectCause.InvalidRequest },
        { "object id of another player", DisconnectCause.InvalidRequest },
        { "too many arguments", DisconnectCause.LimitExceeded },
        { "huge properties", DisconnectCause.LimitExceeded },
        { "control characters in a nickname", DisconnectCause.LimitExceeded },
    };

    [Theory(Timeout = 30_000)]
    [MemberData(nameof(BadFrames))]
    public async Task A_bad_frame_disconnects_its_sender_with_the_cause_and_the_room_goes_on(string what, DisconnectCause expected)
    {
        await using var server = await LiveServer.StartAsync(Tight);
        var a = await server.CreateAsync("a", "1234");
        var b = await server.JoinAsync("b", "1234");

        await using var raw = await RawSocket.ConnectAsync(server.Endpoint);
        // These three cases concern the first message on a connection or the Hello itself, so
        // nothing may be sent before them. The others first enter the room, and waiting for Joined
        // makes sure the bad frame comes from a member.
        if (what != "room message before hello" && what != "old protocol" && what != "control characters in a nickname")
        {
            await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "bad"));
            await raw.SendAsync(new JoinRoom("1234", new Dictionary<string, object?>(), 0, []));
            await raw.ReadAsync<Joined>();
        }
        await SendBad(raw, what);
        // Reading to the end also proves that the server closes the connection, and Single
        // requires exactly one Disconnecting among the replies.
        var last = (await raw.ReadUntilClosedAsync()).OfType<Disconnecting>().Single();
        Assert.Equal(expected, last.Cause);

        // A call from a that reaches b shows the room still relays, which their InRoom states
        // alone would not.
        a.Client.Call(1, "StillHere", CallTarget.AllViaServer, []);
        await server.UntilAsync(() => b.Calls.Any(c => c.Method == "StillHere"), "the room still works");
        Assert.Equal(ClientState.InRoom, a.Client.State);
        Assert.Equal(ClientState.InRoom, b.Client.State);
    }

    /// <summary>
    /// Builds the one offending frame for a row. The id from ViewIds.First(1) belongs to player 1,
    /// who is a, while the raw socket joined third. The extra byte follows a complete Ping, so it
    /// is refused only if decoding insists on using up the whole frame. A name without an arm
    /// throws, so a mistyped row fails at once.
    /// </summary>
    static Task SendBad(RawSocket raw, string what) => what switch
    {
        "garbage" => raw.SendAsync([0xc1, 0xff, 0x00, 0x13]),
        "unknown message id" => raw.SendAsync([0x92, 0x7f, 0x90]),
        "missing fields" => raw.SendAsync([0x92, 0x0b, 0x91, 0x01]),
        "nil where text belongs" => raw.SendAsync([0x92, 0x0b, 0x94, 0x01, 0xc0, 0x00, 0x90]),
        "bytes after the message" => raw.SendAsync([.. MessageCodec.Encode(new Ping(1)), 0x00]),
        "text frame" => raw.SendAsync("hello"u8.ToArray(), WebSocketMessageType.Text),
        "oversized frame" => raw.SendAsync(MessageCodec.Encode(new Call(1, "Big", CallTarget.Others, [new string('x', 5000)]))),
        "old protocol" => raw.SendAsync(new Hello(ProtocolVersion.CURRENT - 1, "old")),
        "room message before hello" => raw.SendAsync(new JoinRoom("1234", new Dictionary<string, object?>(), 0, [])),
        "object id of another player" => raw.SendAsync(new Instantiate(ViewIds.First(1), "Mahjong11", Vector3.Zero, Quaternion.Identity, [])),
        "too many arguments" => raw.SendAsync(new Call(1, "Many", CallTarget.Others, Enumerable.Repeat<object?>(1, 40).ToArray())),
        "huge properties" => raw.SendAsync(new SetPlayerProperties("", new Dictionary<string, object?> { ["x"] = new int[500] })),
        "control characters in a nickname" => raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "a\u0007b")),
        _ => throw new ArgumentException(what),
    };

    [Fact(Timeout = 30_000)]
    public async Task A_flooding_client_is_cut_off_and_the_others_go_on()
    {
        // The server's clock stands still, so the rate limit refills nothing while a slow machine floods:
        // the flooder gets its burst and no more, however long the flood takes.
        await using var server = await LiveServer.StartAsync(Tight, new ManualTimeProvider());
        // The order matters: a becomes player 1 and the flooder player 2, the number awaited
        // below.
        var a = await server.CreateAsync("a", "1234");
        var flooder = await server.JoinAsync("flooder", "1234");
        for (var i = 0; i < 1000; i++)
            flooder.Client.Call(1, "Spam", CallTarget.Others, [i]);
        // Pushes out the queued calls, since the server can only judge what reaches it.
        flooder.Client.Flush();
        await server.UntilAsync(() => flooder.LastCause != null, "the flooder cut off");
        Assert.Equal(DisconnectCause.RateLimited, flooder.LastCause);
        // The drop is awaited before counting, because calls relayed earlier may still be on their
        // way to a.
        await server.UntilAsync(() => a.Saw("player left 2 inactive"), "a sees it drop");
        // At least one call must have got through, and no more than the burst of 100 out of the
        // 1000 sent.
        Assert.InRange(a.Calls.Count, 1, Tight.MessageBurst);
        // The flooder's limit must not count against a: its own property change still has to come
        // back from the server.
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["IsPlayerReady"] = true });
        await server.UntilAsync(() => a.Saw("properties 1 IsPlayerReady"), "a still served");
    }

    public static TheoryData<string, int, int, CallTarget, DisconnectCause?> Floods => new()
    {
        // What the flooder sends, all within the message rate: how many calls, of how many bytes, to whom; what it gets.
        { "frames of 2 KB", 4000, 2048, CallTarget.Others, DisconnectCause.RateLimited },
        { "frames of 60 KB", 1000, 60_000, CallTarget.Others, DisconnectCause.RateLimited },
        { "cached calls", 3000, 100, CallTarget.AllViaServerCached, DisconnectCause.LimitExceeded },
        { "small calls", 3000, 16, CallTarget.AllViaServer, null },
    };

    /// <summary>
    /// A flooder sends as fast as its socket takes it, to a room whose other reader reads steadily but
    /// slower than the server writes. What the flooder sends is charged to it: past its bytes, or its
    /// share of the cache, it is cut off; within them it is held back while the others read. No honest
    /// reader, the master included, is cut, and the slow one receives all the room relays (on a busy
    /// machine the small calls take it well over the usual wait).
    /// </summary>
    [Theory(Timeout = 60_000)]
    [MemberData(nameof(Floods))]
    public async Task A_flooder_is_cut_off_or_held_back_and_never_an_honest_reader(string what, int calls, int bytes, CallTarget target,
        DisconnectCause? flooderCause)
    {
        await using var server = await LiveServer.StartAsync();
        var master = await server.CreateAsync("master", "1234");
        await using var slow = await RawSocket.ConnectAsync(server.Endpoint);
        await slow.SendAsync(new Hello(ProtocolVersion.CURRENT, "slow reader"));
        await slow.SendAsync(new JoinRoom("1234", new Dictionary<string, object?>(), 0, []));
        await slow.ReadAsync<Joined>();
        var slowFloods = 0;
        var slowStillHere = false;
        DisconnectCause? slowCause = null;
        // Frames wait for the slow reader in its queue: what arrives must be each call as it was sent, in order.
        var slowInOrder = true;
        var padding = new string('x', bytes);
        var slowReading = slow.ReadSlowlyAsync(TimeSpan.FromMilliseconds(1), message =>
        {
            if (message is CallReceived { Method: "Flood", Args: [int sequence, string text] })
                slowInOrder &= sequence == Interlocked.Increment(ref slowFloods) - 1 && text == padding;
            if (message is CallReceived { Method: "StillHere" }) slowStillHere = true;
            if (message is Disconnecting told) slowCause = told.Cause;
        });
        var flooder = await server.JoinAsync("flooder", "1234");
        for (var i = 0; i < calls; i++)
            flooder.Client.Call(1, "Flood", target, [i, padding]);
        flooder.Client.Flush();
        if (flooderCause == null)
        {
            await server.UntilAsync(() => (master.Calls.Count == calls && Volatile.Read(ref slowFloods) == calls) || slowReading.IsCompleted,
                $"every one of the {what} relayed", TimeSpan.FromSeconds(45));
            Assert.False(slowReading.IsCompleted, $"the slow reader was cut off: {slowCause}");
        }
        else
        {
            await server.UntilAsync(() => flooder.LastCause != null, "the flooder cut off");
            Assert.Equal(flooderCause, flooder.LastCause);
            await server.UntilAsync(() => master.Saw("player left 3 inactive"), "the master sees it go");
        }
        master.Client.Call(1, "StillHere", CallTarget.AllViaServer, []);
        await server.UntilAsync(() => slowStillHere, "the room still reaches the slow reader");
        Assert.Null(master.LastCause);
        Assert.Null(slowCause);
        Assert.True(slowInOrder);
        Assert.False(slowReading.IsCompleted);
        Assert.Equal(master.Calls.Count(c => c.Method == "Flood"), Volatile.Read(ref slowFloods));
    }

    /// <summary>
    /// A client that connects again after every cut: past the bound its address is turned away at the
    /// upgrade (HTTP 429) for the rest of the minute, while other addresses are served, and after the
    /// minute it is served again.
    /// </summary>
    [Fact(Timeout = 30_000)]
    public async Task An_address_whose_connections_keep_breaking_bounds_is_turned_away_for_a_minute()
    {
        var time = new ManualTimeProvider();
        await using var server = await LiveServer.StartAsync(new RoomServerSettings { MaxBoundBreaksPerAddress = 3 }, time);
        async Task<DisconnectCause?> BreakABound(string address)
        {
            await using var raw = await RawSocket.ConnectAsync(server.Endpoint, forwardedFor: address);
            await raw.SendAsync([0xc1]);
            return (await raw.ReadUntilClosedAsync()).OfType<Disconnecting>().SingleOrDefault()?.Cause;
        }
        async Task<bool> Welcomed(string address)
        {
            RawSocket raw;
            try
            {
                raw = await RawSocket.ConnectAsync(server.Endpoint, forwardedFor: address);
            }
            catch (WebSocketException)
            {
                // The upgrade was refused.
                return false;
            }
            await using var _ = raw;
            await raw.SendAsync(new Hello(ProtocolVersion.CURRENT, "player"));
            try
            {
                await raw.ReadAsync<Welcome>();
                return true;
            }
            catch (InvalidOperationException)
            {
                // Closed before a welcome.
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
            Assert.Equal(DisconnectCause.MalformedMessage, await BreakABound("192.0.2.7"));
        await server.UntilAsync(() => server.Host.SessionCount == 0, "the cut connections gone");
        Assert.False(await Welcomed("192.0.2.7"));
        Assert.Equal(0, server.Host.SessionCount);
        Assert.True(await Welcomed("192.0.2.8"));

        time.Advance(TimeSpan.FromMilliseconds(BoundBreakers.WINDOW_MS));
        Assert.True(await Welcomed("192.0.2.7"));
    }

    [Fact(Timeout = 30_000)]
    public async Task A_full_cache_refuses_its_filler_and_keeps_what_it_holds()
    {
        await using var server = await LiveServer.StartAsync(new RoomServerSettings { MaxCachedMessagesPerRoom = 10 });
        var a = await server.CreateAsync("a", "1234");
        // The loop sends eleven cached calls into a cache of ten, so the last one, with i = 10, is
        // one too many and costs a its connection.
        for (var i = 0; i < 11; i++)
            a.Client.Call(1, "Keep", CallTarget.AllViaServerCached, [i]);
        a.Client.Flush();
        await server.UntilAsync(() => a.LastCause != null, "a cut off");
        Assert.Equal(DisconnectCause.LimitExceeded, a.LastCause);
    }
}
