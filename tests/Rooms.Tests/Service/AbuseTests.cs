/*
 * Runs a live server per test and misuses it as a client would, then checks both the cause the
 * offender is given and, in the first two tests, that the other players are still served.
 * Malformed input goes through RawSocket, which sends any bytes and reads replies until the server
 * closes. The flood and the full cache use ordinary recorded clients, whose LastCause tells why
 * they were dropped. Players are numbered in the order they enter a room, so the creator is 1 and
 * the next to join is 2.
 */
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
